#!/usr/bin/env bash
# Attacks the real program's saves as a hostile but realistic player would, and prints what survived:
# kill -9 during autosaves and Save-button saves (headless, and in the window under Xvfb), one bad byte
# in each save file, a damaged progress record, a full disk, a read-only folder, pipes, device links and
# folders in place of save files, a 1 GB look, huge and folder input scripts, hostile values, signals
# during a save in flight, and two games on one data folder.
#
#   bash tools/attack-saves.sh [ATTACK ...]     # all by default; names: kills window bytes progress disk
#                                               #   readonly kinds names look input values signals twogames
# Knobs: KILLS=60 (headless kills), WINDOW_KILLS=8, POSITIONS=8 (bad-byte positions per file and layout),
# DISPLAY_NUM=47 (Xvfb display for the window attacks), OUT=/tmp/attacks-saves (data folders and logs),
# SEED=1. Exit 1 when any attack did not survive. Every run uses its own --data-dir under OUT.
set -euo pipefail
cd "$(dirname "$0")/.."
export OUT=${OUT:-/tmp/attacks-saves}
export REPO=$PWD
dotnet build -c Release src/Varnelo.Desktop -v q -nologo 2>&1 | grep -E " error |rror\(s\)" | grep -v "^ *0 Error" && exit 1
export DLL=$REPO/src/Varnelo.Desktop/bin/Release/net10.0/Varnelo.Desktop.dll
exec python3 "$REPO/tools/attack_saves.py" "$@"
