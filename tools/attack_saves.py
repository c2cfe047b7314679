"""The save attack campaign against the real program; run it through tools/attack-saves.sh."""
import hashlib
import os
import random
import re
import shutil
import signal
import stat
import subprocess
import sys
import time

OUT = os.environ.get("OUT", "/tmp/attacks-saves")
REPO = os.environ["REPO"]
DLL = os.environ["DLL"]
GAME = ["dotnet", DLL]
DISPLAY = ":" + os.environ.get("DISPLAY_NUM", "47")
RNG = random.Random(int(os.environ.get("SEED", "1")))
KILLS = int(os.environ.get("KILLS", "60"))
WINDOW_KILLS = int(os.environ.get("WINDOW_KILLS", "8"))
POSITIONS = int(os.environ.get("POSITIONS", "8"))
NAMES = ["saveDatafile", "saveItemData.json", "saveQuestfile.json", "saveEntityfile.json",
         "SaveLockWeapons.json", "SaveGunData.json"]
FIXTURE = os.path.join(REPO, "bench", "fixtures", "day30-night", "Realm")
SAVE_BUTTON = (1210, 690)
(GEN,) = [g for g in os.listdir(FIXTURE) if g.isdigit()]
RECORDS = open(os.path.join(FIXTURE, GEN, "saveEntityfile.json"), "rb").read().count(b'{"ID":')
DAY = int(open(os.path.join(FIXTURE, GEN, "manifest")).read().split("\nday ")[1].split("\n")[0])

table = []          # (attack, tried, survived, what survived checked)
failures = []


def say(line):
    print(line, flush=True)


def verdict(results, line, why):
    """One attack's line: what it saw, and survived or why not."""
    ok = not why
    say(f"  {line}: {'survived' if ok else 'FAILED: ' + '; '.join(why)}")
    if not ok:
        failures.append(f"{line}: {'; '.join(why)}")
    results.append(ok)
    return ok


def tally(attack, results, checked):
    ok = sum(1 for r in results if r)
    table.append((attack, len(results), ok, checked))
    say(f"== {attack}: {len(results)} tried, {ok} survived")


def fresh(name):
    path = os.path.join(OUT, name)
    if os.path.lexists(path):
        for root, dirs, _ in os.walk(path):
            for d in dirs:
                os.chmod(os.path.join(root, d), 0o755)
        shutil.rmtree(path)
    os.makedirs(path)
    return path


def from_fixture(name, generations=1, flat=False, source=FIXTURE):
    """A data folder holding the day-30 realm: as its newest committed generation (and copies of it
    as older ones), or as the six flat files of an older save."""
    data = fresh(name)
    (gen,) = [g for g in os.listdir(source) if g.isdigit()]
    if flat:
        for n in NAMES:
            shutil.copyfile(os.path.join(source, gen, n), os.path.join(data, n))
        return data
    realm = os.path.join(data, "Realm")
    os.makedirs(realm)
    top = int(gen)
    for k in range(generations):
        number = top - k
        target = os.path.join(realm, f"{number:08d}")
        shutil.copytree(os.path.join(source, gen), target)
        manifest = open(os.path.join(target, "manifest")).read()
        with open(os.path.join(target, "manifest"), "w") as f:
            f.write(re.sub(r"^generation \d+$", f"generation {number}", manifest, flags=re.M))
    return data


def manifest(folder):
    """(day, {name: (length, sha256)}) of a committed generation, None when uncommitted, 'damaged'."""
    path = os.path.join(folder, "manifest")
    if not os.path.lexists(path):
        return None
    try:
        lines = open(path, encoding="utf-8").read().split("\n")
        day = int(lines[2].split()[1])
        files = {}
        for line in lines[3:]:
            if line == "end":
                return day, files
            _, name, length, digest = line.split(" ")
            files[name] = (int(length), digest)
    except (OSError, ValueError, IndexError, UnicodeDecodeError):
        pass
    return "damaged"


def records(path):
    try:
        return open(path, "rb").read().count(b'{"ID":')
    except OSError:
        return 0


class Whole:
    def __init__(self, name, day, folder):
        self.name, self.day, self.folder = name, day, folder
        self.records = records(os.path.join(folder, "saveEntityfile.json"))


def generations(data):
    realm = os.path.join(data, "Realm")
    if not os.path.isdir(realm):
        return []
    # The game counts a folder numbered past its last generation as none of its own.
    return sorted((g for g in os.listdir(realm) if g.isdigit() and len(g) <= 18 and int(g) <= 999_999_999_999), reverse=True)


def newest_whole(data):
    """The newest generation whose every file matches its manifest, checked here, not by the game."""
    for g in generations(data):
        folder = os.path.join(data, "Realm", g)
        m = manifest(folder)
        if m is None or m == "damaged":
            continue
        day, files = m
        good = True
        for name, (length, digest) in files.items():
            p = os.path.join(folder, name)
            try:
                if not stat.S_ISREG(os.lstat(p).st_mode):
                    good = False
                    break
                b = open(p, "rb").read()
            except OSError:
                good = False
                break
            if len(b) != length or hashlib.sha256(b).hexdigest() != digest:
                good = False
                break
        if good and len(files) == len(NAMES):
            return Whole(g, day, folder)
    return None


def mixed_generations(data):
    """Committed generations whose files do not match their manifest (a commit before its files)."""
    bad = []
    for g in generations(data):
        folder = os.path.join(data, "Realm", g)
        m = manifest(folder)
        if m is None:
            continue
        if m == "damaged":
            bad.append(g)
            continue
        for name, (length, digest) in m[1].items():
            p = os.path.join(folder, name)
            if not os.path.isfile(p) or hashlib.sha256(open(p, "rb").read()).hexdigest() != digest:
                bad.append(g)
                break
    return bad


def in_flight(data):
    """True when a save was cut: a numbered folder without a manifest, or a manifest not yet renamed."""
    for g in generations(data):
        folder = os.path.join(data, "Realm", g)
        if not os.path.lexists(os.path.join(folder, "manifest")) or os.path.lexists(os.path.join(folder, "manifest.tmp")):
            return True
    return False


class Run:
    pass


def game_args(data, steps=None, args=(), window=False):
    a = list(GAME) + ["--data-dir", data]
    if not window:
        a += ["--headless", "--steps", str(steps if steps is not None else 60)]
    return a + list(args)


def env_for(window=False, extra=None):
    env = dict(os.environ)
    if window:
        env["DISPLAY"] = DISPLAY
    env.update(extra or {})
    return env


def run(data, steps=60, args=(), window=False, timeout=180, env=None, prefix=(), cmd=None):
    """Runs the game to its end; its summary, log, exit code, peak RSS and seconds."""
    rss = os.path.join(OUT, "rss.txt")
    full = ["/usr/bin/time", "-f", "%M", "-o", rss] + list(prefix) + (cmd or game_args(data, steps, args, window))
    t = time.time()
    p = subprocess.Popen(full, stdout=subprocess.PIPE, stderr=subprocess.PIPE, env=env_for(window, env),
                         start_new_session=True, stdin=subprocess.DEVNULL, preexec_fn=default_signals)
    r = Run()
    r.timed_out = False
    try:
        out, err = p.communicate(timeout=timeout)
    except subprocess.TimeoutExpired:
        os.killpg(p.pid, signal.SIGKILL)
        out, err = p.communicate()
        r.timed_out = True
    r.secs = time.time() - t
    r.rc = p.returncode
    r.out = out.decode("utf-8", "replace")
    r.err = err.decode("utf-8", "replace")
    try:
        r.rss_mb = int(open(rss).read().strip().split("\n")[-1]) / 1024
    except (OSError, ValueError):
        r.rss_mb = -1
    r.summary = dict(l.split(": ", 1) for l in r.out.splitlines() if re.match(r"^[\w:]+: ", l))
    logfile = os.path.join(data, "Varnelo.log") if data else None
    r.log = r.err
    if window and logfile and os.path.isfile(logfile):
        r.log = open(logfile, encoding="utf-8", errors="replace").read()
    return r


def num(r, key, default=-1):
    try:
        return int(r.summary.get(key, default))
    except ValueError:
        return default


def loaded_line(r):
    m = re.search(r"realm loaded from (save (\S+) \(day (-?\d+)\)|the flat files of an older save), (\w+)", r.log)
    if not m:
        return None, None, None
    return m.group(2), m.group(3), m.group(4)


def next_start(data, label, expect=None, steps=2, check_mix=True):
    """The next start must load one whole generation, the newest whole one on disk (old or new,
    never a mix, never an empty realm); one line says what it loaded."""
    want = expect or newest_whole(data)
    mixed = mixed_generations(data) if check_mix else []
    r = run(data, steps=steps)
    gen, day, how = loaded_line(r)
    entities = num(r, "entities")
    why = []
    if r.rc != 0 or r.timed_out:
        why.append(f"exit {r.rc}{' (hung)' if r.timed_out else ''}")
    if want is None:
        why.append("no whole save on disk")
    elif gen != want.name:
        why.append(f"loaded {gen or 'nothing named'}, newest whole is {want.name}")
    elif how != "whole":
        why.append(f"loaded {how}")
    elif entities < 0.8 * want.records or entities <= 0:
        why.append(f"{entities} entities of {want.records} saved")
    elif num(r, "day") not in (want.day, want.day + 1):
        why.append(f"day {num(r, 'day')} of {want.day}")
    if mixed:
        why.append(f"committed generations not matching their manifest: {mixed}")
    ok = not why
    say(f"  {label}: next start loaded save {gen} day {day} ({how}), {entities} entities"
        f"{' of ' + str(want.records) if want else ''}: {'survived' if ok else 'FAILED: ' + '; '.join(why)}")
    if not ok:
        failures.append(f"{label}: {'; '.join(why)}")
    return ok


def save_clicks(path, every=4, start=20, until=200000):
    x, y = SAVE_BUTTON
    with open(path, "w") as f:
        for frame in range(start, until, every):
            f.write(f"{frame} mouse {x} {y} down\n{frame + 1} mouse up\n")
    return path


def default_signals():
    # A shell's background job inherits SIGINT ignored, and the runtime keeps an inherited ignore:
    # the game must see the signals as a player's terminal sends them.
    for sig in (signal.SIGINT, signal.SIGTERM, signal.SIGHUP, signal.SIGQUIT):
        signal.signal(sig, signal.SIG_DFL)


def spawn(data, steps, args=(), window=False, log=None):
    out = open(log or os.devnull, "w")
    return subprocess.Popen(game_args(data, steps, args, window), stdout=out, stderr=subprocess.STDOUT,
                            env=env_for(window), start_new_session=True, stdin=subprocess.DEVNULL, preexec_fn=default_signals)


def wait_for(cond, timeout, step=0.001):
    end = time.time() + timeout
    while time.time() < end:
        if cond():
            return True
        time.sleep(step)
    return False


def commits(data):
    return sum(1 for g in generations(data) if os.path.lexists(os.path.join(data, "Realm", g, "manifest")))


def kill_group(p, sig=signal.SIGKILL):
    try:
        os.killpg(p.pid, sig)
    except ProcessLookupError:
        pass


_morning = None


def morning():
    """The day-30 realm played on to its next morning: saved by the autosave at the morning's first
    step, so every start on it autosaves again at once (the clock meets the morning anew)."""
    global _morning
    if _morning is None:
        data = from_fixture("morning-base")
        r = run(data, steps=7000, args=["--seed", "2"], timeout=300)
        whole = newest_whole(data)
        if r.rc != 0 or whole is None or whole.name == GEN:
            raise SystemExit(f"attack-saves: the morning realm could not be made (exit {r.rc})")
        _morning = fresh("morning")
        shutil.copytree(whole.folder, os.path.join(_morning, whole.name))
        say(f"  morning realm: save {whole.name}, day {whole.day}, {whole.records} entities, made in {r.secs:.1f} s")
    return _morning


# ---- kill -9 ------------------------------------------------------------------------------------

def attack_kills():
    """SIGKILL at random moments while the Save button is pressed every fourth step, and during
    morning autosaves (killed a random few milliseconds after the save's folder appears)."""
    by_button = from_fixture("kills")
    by_autosave = from_fixture("kills-autosave", source=morning())
    script = save_clicks(os.path.join(OUT, "save-clicks.txt"))
    results, inside = [], 0
    for i in range(KILLS):
        autosave = i % 2 == 1
        data = by_autosave if autosave else by_button
        before = newest_whole(data)
        args = ["--seed", str(i + 1)] if autosave else ["--input", script, "--seed", str(i + 1)]
        p = spawn(data, 10_000_000, args)
        start_commits = commits(data)
        if autosave:
            # The morning autosave: wait for its folder, then kill a random moment into it.
            wait_for(lambda: in_flight(data) or p.poll() is not None, 90, 0.0005)
            time.sleep(RNG.uniform(0, 0.015))
        else:
            wait_for(lambda: commits(data) > start_commits or p.poll() is not None, 60)
            time.sleep(RNG.uniform(0, 1.5))
        kill_group(p)
        p.wait()
        cut = in_flight(data)
        inside += cut
        label = f"kill {i} ({'autosave' if autosave else 'Save button'}, {'inside a save' if cut else 'between saves'}, newest whole before {before.name if before else None})"
        results.append(next_start(data, label))
    tally("kill -9 headless (Save button / autosave)", results,
          f"next start loads the newest generation the script finds whole (sha256), all six files, >=80% of its entities, its day, no committed generation left unlike its manifest; {inside} kills landed inside a save")


def attack_window_kills():
    data = from_fixture("window-kills")
    script = save_clicks(os.path.join(OUT, "window-clicks.txt"), every=10, start=60)
    results, inside = [], 0
    for i in range(WINDOW_KILLS):
        p = spawn(data, None, ["--input", script, "--seed", str(i + 1)], window=True,
                  log=os.path.join(OUT, f"window-kill-{i}.txt"))
        start_commits = commits(data)
        wait_for(lambda: commits(data) > start_commits or p.poll() is not None, 120, 0.005)
        if i % 2:
            # Into the next save the button starts (a few milliseconds long in the window too).
            wait_for(lambda: in_flight(data) or p.poll() is not None, 30, 0.0005)
            time.sleep(RNG.uniform(0, 0.01))
        else:
            time.sleep(RNG.uniform(0, 2.0))
        kill_group(p)
        p.wait()
        cut = in_flight(data)
        inside += cut
        results.append(next_start(data, f"window kill {i} ({'inside a save' if cut else 'between saves'})"))
    tally("kill -9 window under Xvfb (Save button)", results,
          f"as headless kills; {inside} kills landed inside a save")


# ---- damaged files --------------------------------------------------------------------------------

BAD_BYTES = [b";", b"\x00", b"9", b'"', b"{", b"\xff", b"-", b"."]


def damage_byte(path, rng):
    b = bytearray(open(path, "rb").read())
    at = rng.randrange(len(b))
    new = rng.choice(BAD_BYTES + [bytes([rng.randrange(256)])])
    if b[at:at + 1] == new:
        new = bytes([(b[at] + 1) % 256])
    b[at:at + 1] = new
    open(path, "wb").write(b)
    return at, bytes(b)


def attack_bytes():
    """One bad byte in each of the six files at many positions: in the newest generation (the one
    before must load whole, the damaged one kept aside byte for byte) and in the flat files of an
    older save (the rest of the realm loads, the file is kept)."""
    results = []
    for name in NAMES:
        for k in range(POSITIONS):
            for flat in (False, True):
                data = from_fixture("bytes", generations=1 if flat else 2, flat=flat)
                top = generations(data)[0] if not flat else None
                target = os.path.join(data, name) if flat else os.path.join(data, "Realm", top, name)
                expect = None if flat else Whole(generations(data)[1], DAY, os.path.join(data, "Realm", generations(data)[1]))
                at, damaged = damage_byte(target, RNG)
                label = f"{name} byte {at} ({'flat' if flat else 'newest generation'})"
                if not flat:
                    ok = next_start(data, label, expect=expect, check_mix=False)
                    aside = [g for g in os.listdir(os.path.join(data, "Realm")) if g.startswith(top + ".bad-")]
                    kept = any(open(os.path.join(data, "Realm", g, name), "rb").read() == damaged for g in aside)
                    if ok and not kept:
                        say(f"  {label}: FAILED: the damaged generation was not kept aside as it was")
                        failures.append(f"{label}: damaged save not kept")
                        ok = False
                    results.append(ok)
                    continue
                r = run(data, steps=60)
                gen, _, how = loaded_line(r)
                entities, want = num(r, "entities"), records(os.path.join(FIXTURE, GEN, "saveEntityfile.json"))
                why = []
                if r.rc != 0 or r.timed_out:
                    why.append(f"exit {r.rc}")
                if how is None:
                    why.append("no line says what loaded")
                if entities < 0.8 * want:
                    why.append(f"{entities} entities of {want}")
                if open(target, "rb").read() != damaged:
                    why.append("the damaged file was changed")
                if name == "saveDatafile" and num(r, "day") != DAY:
                    why.append(f"progress lost: day {num(r, 'day')}")
                say(f"  {label}: loaded {how}, {entities} entities, day {num(r, 'day')}: {'survived' if not why else 'FAILED: ' + '; '.join(why)}")
                if why:
                    failures.append(f"{label}: {'; '.join(why)}")
                results.append(not why)
    tally("one bad byte per file", results,
          "generation: the previous generation loads whole, the damaged one set aside byte for byte; flat: exit 0, a line says what loaded, >=80% of entities, the damaged file untouched, the day kept")


def attack_progress():
    """A damaged progress record: cut short, emptied, zeroed, junk; newest generation and flat."""
    results = []
    src = open(os.path.join(FIXTURE, GEN, "saveDatafile"), "rb").read()
    kept = 0
    variants = {"empty": b"", "cut at 100": src[:100], "cut at 380": src[:380], "zeros": bytes(len(src)),
                "junk": bytes(RNG.randrange(256) for _ in range(len(src))), "doubled": src + src}
    for what, bad in variants.items():
        for flat in (False, True):
            data = from_fixture("progress", generations=1 if flat else 2, flat=flat)
            target = os.path.join(data, "saveDatafile") if flat else os.path.join(data, "Realm", generations(data)[0], "saveDatafile")
            open(target, "wb").write(bad)
            label = f"progress {what} ({'flat' if flat else 'newest generation'})"
            if not flat:
                older = generations(data)[1]
                results.append(next_start(data, label, expect=Whole(older, DAY, os.path.join(data, "Realm", older)), check_mix=False))
                continue
            r = run(data, steps=60)
            entities = num(r, "entities")
            # The fixture is a night: a progress record read as fresh makes it day, and the zombies go.
            ok = r.rc == 0 and entities >= 0.6 * RECORDS and open(target, "rb").read() == bad and (num(r, "day") == DAY or re.search(r"saveDatafile.*(could not be read|is damaged|skipped)", r.log) is not None)
            kept += num(r, "day") == DAY
            say(f"  {label}: exit {r.rc}, {entities} entities, day {num(r, 'day')}, coin {num(r, 'coin')}: "
                f"{'survived' if ok else 'FAILED'}{'' if num(r, 'day') == DAY else ' (the record has no other copy: what could not be read starts fresh)'}")
            if not ok:
                failures.append(label)
            results.append(ok)
    tally("damaged progress file", results,
          f"generation: the previous generation loads whole; flat: exit 0, the buildings and workers load, a line names the file, the damaged file untouched (day and purse kept in {kept} of {len(variants)})")


# ---- disks -----------------------------------------------------------------------------------------

def in_namespace(script):
    """Runs a shell script in a mount namespace of its own, so its tmpfs and read-only mounts vanish with it."""
    return subprocess.run(["unshare", "--mount", "--propagation", "private", "bash", "-c", script],
                          capture_output=True, timeout=600, preexec_fn=default_signals)


def attack_disk():
    """A full disk: the data folder on a small tmpfs with room for the realm and a little more; the
    game saves (Save button) until the disk is full. Then the next start on the same disk."""
    results = []
    script = save_clicks(os.path.join(OUT, "disk-clicks.txt"), every=20, start=20, until=2000)
    for spare_kb in (0, 4, 16, 64, 120, 200, 240, 300):
        mnt = fresh(f"disk-{spare_kb}")
        keep = fresh(f"disk-{spare_kb}-after")
        # The realm's files and folders in whole pages, then the spare room.
        size_kb = sum((os.path.getsize(os.path.join(FIXTURE, GEN, n)) + 4095) // 4096 * 4 for n in os.listdir(os.path.join(FIXTURE, GEN))) + 12 + spare_kb
        sh = f"""set -e
mount -t tmpfs -o size={size_kb}k tmpfs {mnt}
mkdir -p {mnt}/Realm && cp -r {FIXTURE}/{GEN} {mnt}/Realm/
set +e
{' '.join(GAME)} --headless --steps 600 --data-dir {mnt} --input {script} > {keep}/run1.out 2> {keep}/run1.err; echo $? > {keep}/run1.rc
{' '.join(GAME)} --headless --steps 60 --data-dir {mnt} > {keep}/run2.out 2> {keep}/run2.err; echo $? > {keep}/run2.rc
df -k {mnt} > {keep}/df.txt
cp -r {mnt}/Realm {keep}/ 2>/dev/null
ls -laR {mnt} > {keep}/ls.txt
"""
        p = in_namespace(sh)
        rd = lambda n: open(os.path.join(keep, n), errors="replace").read() if os.path.exists(os.path.join(keep, n)) else ""
        rc1, rc2 = rd("run1.rc").strip(), rd("run2.rc").strip()
        want = newest_whole(keep)
        m = re.search(r"realm loaded from save (\S+) \(day (-?\d+)\), (\w+)", rd("run2.err"))
        ents = re.search(r"^entities: (\d+)", rd("run2.out"), re.M)
        saved1 = re.search(r"^savedFiles: (\d+)", rd("run1.out"), re.M)
        failed_lines = rd("run1.err").count("could not be written")
        why = []
        if p.returncode != 0:
            why.append(f"namespace: {p.stderr.decode(errors='replace').strip()[:200]}")
        if rc1 != "0" or rc2 != "0":
            why.append(f"exit {rc1} / {rc2}")
        if not want or not m or m.group(1) != want.name or m.group(3) != "whole":
            why.append(f"next start loaded {m.group(0) if m else 'nothing named'}, newest whole {want.name if want else None}")
        if not ents or int(ents.group(1)) < 0.8 * RECORDS:
            why.append(f"entities {ents.group(1) if ents else '?'}")
        if in_flight(keep):
            why.append("a cut save left behind")
        if saved1 and saved1.group(1) not in ("0", "6"):
            why.append(f"savedFiles {saved1.group(1)}")
        ok = not why
        say(f"  full disk, {spare_kb} KB spare: {failed_lines} failed-save lines, savedFiles {saved1.group(1) if saved1 else '?'}, "
            f"next start {m.group(1) if m else None} ({m.group(3) if m else ''}), {ents.group(1) if ents else '?'} entities: "
            f"{'survived' if ok else 'FAILED: ' + '; '.join(why)}")
        if not ok:
            failures.append(f"full disk {spare_kb}: {'; '.join(why)}")
        results.append(ok)
    tally("full disk (tmpfs)", results,
          "both runs exit 0, savedFiles 0 or 6, no cut save left, the next start on the full disk loads the newest whole generation")


def attack_readonly():
    """A read-only data folder: a read-only mount (as root) and a folder not ours (as nobody)."""
    results = []
    for i, how in enumerate(("ro mount", "ro mount, window", "not ours")):
        data = from_fixture("readonly")
        before = {n: open(os.path.join(data, "Realm", GEN, n), "rb").read() for n in NAMES}
        keep = fresh(f"readonly-after-{i}")
        shot = os.path.join(keep, "shot.png")
        if how.startswith("ro mount"):
            window = how.endswith("window")
            cmd = (f"DISPLAY={DISPLAY} " + " ".join(GAME) + f" --data-dir {data} --screenshot {shot} --frames 240"
                   if window else " ".join(GAME) + f" --headless --steps 400 --data-dir {data} --input {save_clicks(os.path.join(OUT, 'ro-clicks.txt'), until=400)}")
            sh = f"""mount --bind {data} {data} && mount -o remount,bind,ro {data} || exit 3
{cmd} > {keep}/out 2> {keep}/err; echo $? > {keep}/rc"""
            p = in_namespace(sh)
        else:
            os.chmod(data, 0o755)
            for root, dirs, files in os.walk(data):
                for d in dirs:
                    os.chmod(os.path.join(root, d), 0o755)
            sh = (f"setpriv --reuid 65534 --regid 65534 --clear-groups env HOME=/tmp DOTNET_CLI_HOME=/tmp " + " ".join(GAME)
                  + f" --headless --steps 400 --data-dir {data} > {keep}/out 2> {keep}/err; echo $? > {keep}/rc")
            p = subprocess.run(["bash", "-c", sh], capture_output=True, timeout=300)
        rd = lambda n: open(os.path.join(keep, n), errors="replace").read() if os.path.exists(os.path.join(keep, n)) else ""
        log = rd("err") + rd("out")
        if how.endswith("window"):
            log += open(os.path.join(data, "Varnelo.log"), errors="replace").read() if os.path.exists(os.path.join(data, "Varnelo.log")) else ""
        why = []
        if rd("rc").strip() != "0":
            why.append(f"exit {rd('rc').strip()} {p.stderr.decode(errors='replace')[:200]}")
        if "cannot be written" not in log:
            why.append("no line says the folder cannot be written")
        if "already running" in log:
            why.append("says already running")
        after = {n: open(os.path.join(data, "Realm", GEN, n), "rb").read() for n in NAMES}
        if after != before or generations(data) != [GEN]:
            why.append("the saved realm changed")
        if not how.endswith("window"):
            m = re.search(r"^entities: (\d+)", rd("out"), re.M)
            if not m or int(m.group(1)) < 0.8 * RECORDS:
                why.append(f"entities {m.group(1) if m else '?'}")
        ok = not why
        say(f"  read-only ({how}): exit {rd('rc').strip()}: {'survived' if ok else 'FAILED: ' + '; '.join(why)}"
            + (f" (screenshot {shot})" if how.endswith("window") else ""))
        if not ok:
            failures.append(f"read-only {how}: {'; '.join(why)}")
        results.append(ok)
    tally("read-only data folder", results,
          "exit 0, a line says the folder cannot be written (not 'already running'), the realm loads and is left byte for byte")


def attack_kinds():
    """A FIFO, a link to /dev/zero, a link to a good copy, a folder in place of each save file."""
    results = []
    for name in NAMES:
        for kind in ("fifo", "/dev/zero link", "/dev/urandom link", "folder"):
            for flat in (False, True):
                data = from_fixture("kinds", generations=1 if flat else 2, flat=flat)
                target = os.path.join(data, name) if flat else os.path.join(data, "Realm", generations(data)[0], name)
                os.remove(target)
                if kind == "fifo":
                    os.mkfifo(target)
                elif kind == "folder":
                    os.mkdir(target)
                else:
                    os.symlink(kind.split()[0], target)
                label = f"{name} as a {kind} ({'flat' if flat else 'newest generation'})"
                if not flat:
                    older = generations(data)[1]
                    results.append(next_start(data, label, expect=Whole(older, DAY, os.path.join(data, "Realm", older)), check_mix=False))
                    continue
                r = run(data, steps=60, timeout=90)
                entities = num(r, "entities")
                why = []
                if r.rc != 0 or r.timed_out:
                    why.append(f"exit {r.rc}{' (hung)' if r.timed_out else ''}")
                if r.rss_mb > 600:
                    why.append(f"{r.rss_mb:.0f} MB")
                if name != "saveEntityfile.json" and entities < (0.6 if name == "saveDatafile" else 0.8) * RECORDS:
                    why.append(f"{entities} entities")
                if name == "saveDatafile" and num(r, "day") != DAY and entities > 0:
                    pass
                if not os.path.lexists(target) or (kind == "folder") != os.path.isdir(target):
                    why.append("the thing in the file's place was replaced")
                if name.split(".")[0] not in r.log and "not a regular file" not in r.log:
                    why.append("no line names it")
                ok = not why
                say(f"  {label}: exit {r.rc}, {r.secs:.1f} s, {r.rss_mb:.0f} MB, {entities} entities, day {num(r, 'day')}: "
                    f"{'survived' if ok else 'FAILED: ' + '; '.join(why)}")
                if not ok:
                    failures.append(f"{label}: {'; '.join(why)}")
                results.append(ok)
    tally("FIFO / device link / folder in place of a save file", results,
          "no hang (90 s), exit 0, under 600 MB, the rest of the realm loads, the thing left in place, a line names it")


def attack_names():
    """Odd things where the game keeps its folders and small files: a save folder numbered past any
    count, a pipe, a device link or a link to another save among the saves, a pipe or a folder as the
    lock, the log or the settings, and the saves' folder itself as a file, a pipe or a device link."""
    results = []
    clicks = save_clicks(os.path.join(OUT, "names-clicks.txt"), every=40, until=300)

    def fifo(p):
        os.mkfifo(p)

    def in_realm(name, make):
        return lambda data: make(os.path.join(data, "Realm", name))

    def huge_committed(data):
        target = os.path.join(data, "Realm", "999999999999999999")
        shutil.copytree(os.path.join(data, "Realm", GEN), target)
        text = open(os.path.join(target, "manifest")).read()
        open(os.path.join(target, "manifest"), "w").write(text.replace(f"generation {int(GEN)}", "generation 999999999999999999"))

    def realm_as(make):
        def setup(data):
            for n in NAMES:
                shutil.copyfile(os.path.join(data, "Realm", GEN, n), os.path.join(data, n))
            shutil.rmtree(os.path.join(data, "Realm"))
            make(os.path.join(data, "Realm"))
        return setup

    def many_folders(data):
        for k in range(1000, 11000):
            os.mkdir(os.path.join(data, "Realm", f"{k:08d}"))

    saving = [
        ("an empty save folder numbered 999999999999999999", in_realm("999999999999999999", os.mkdir)),
        ("a whole save numbered 999999999999999999", huge_committed),
        ("a pipe numbered as a save", in_realm("00000099", fifo)),
        ("a link to /dev/zero numbered as a save", in_realm("00000099", lambda p: os.symlink("/dev/zero", p))),
        ("a link to the save before, numbered as the next", in_realm(f"{int(GEN) + 1:08d}", lambda p: os.symlink(GEN, p))),
        ("the manifest a pipe (older copy whole)", lambda data: (shutil.copytree(os.path.join(data, "Realm", GEN), os.path.join(data, "Realm", "00000001")),
                                                                 open(os.path.join(data, "Realm", "00000001", "manifest"), "w").write(open(os.path.join(data, "Realm", GEN, "manifest")).read().replace(f"generation {int(GEN)}", "generation 1")),
                                                                 os.remove(os.path.join(data, "Realm", GEN, "manifest")), fifo(os.path.join(data, "Realm", GEN, "manifest")))),
        ("10,000 empty numbered folders (saves killed before their first file)", many_folders),
        ("the lock a pipe", lambda data: fifo(os.path.join(data, "Varnelo.lock"))),

        ("the log a pipe", lambda data: fifo(os.path.join(data, "Varnelo.log"))),
        ("the log a pipe and the log before a folder", lambda data: (fifo(os.path.join(data, "Varnelo.log")), os.mkdir(os.path.join(data, "Varnelo.prev.log")))),
    ]
    # No lock can be taken: the game plays without saving and says the folder cannot be written.
    unlocked = [("the lock a folder", lambda data: os.mkdir(os.path.join(data, "Varnelo.lock")))]
    flat = [
        ("the saves' folder a file (older flat save beside it)", realm_as(lambda p: open(p, "w").write("x"))),
        ("the saves' folder a pipe (older flat save beside it)", realm_as(fifo)),
        ("the saves' folder a link to /dev/zero (older flat save beside it)", realm_as(lambda p: os.symlink("/dev/zero", p))),
    ]
    for what, setup in saving + unlocked + flat:
        data = from_fixture("names")
        setup(data)
        r = run(data, steps=300, args=["--input", clicks], timeout=120)
        why = []
        if r.rc != 0 or r.timed_out:
            why.append(f"exit {r.rc}{' (hung)' if r.timed_out else ''}")
        elif (what, setup) in saving:
            if num(r, "savedFiles") != 6:
                why.append(f"savedFiles {num(r, 'savedFiles')}")
            want = newest_whole(data)
            if want is None or not (int(GEN) < int(want.name) < 10 ** 12):
                why.append(f"newest whole save {want.name if want else None}")
            elif not next_start(data, what, check_mix=False):
                why.append("next start")
        elif (what, setup) in unlocked:
            if num(r, "entities") < 0.8 * RECORDS or "cannot be written" not in r.log or generations(data) != [GEN]:
                why.append(f"{num(r, 'entities')} entities, {'a' if 'cannot be written' in r.log else 'no'} line, saves {generations(data)}")
        else:
            if num(r, "entities") < 0.8 * RECORDS:
                why.append(f"{num(r, 'entities')} entities")
            if "could not be" not in r.log:
                why.append("no line says the save failed")
        verdict(results, f"{what}: exit {r.rc}, {r.secs:.1f} s, savedFiles {num(r, 'savedFiles')}", why)
    # The small files of the player's own: the settings (read by the window), the platform's settings
    # and the login profile (read by the local platform).
    for name, window in (("Preferences.json", True), ("Platform.json", False), ("Profile.json", False)):
        for kind in ("pipe", "link to /dev/zero"):
            data = from_fixture("names")
            target = os.path.join(data, name)
            fifo(target) if kind == "pipe" else os.symlink("/dev/zero", target)
            r = run(data, args=["--platform", "local"] + (["--frames", "60"] if window else []), steps=60,
                    window=window, timeout=90)
            ok = r.rc == 0 and not r.timed_out and r.rss_mb < 600
            say(f"  {name} a {kind}: exit {r.rc}{' (hung)' if r.timed_out else ''}, {r.secs:.1f} s, {r.rss_mb:.0f} MB: {'survived' if ok else 'FAILED'}")
            if not ok:
                failures.append(f"{name} a {kind}: exit {r.rc}")
            results.append(ok)
    tally("odd folders and small files", results,
          "no hang, exit 0; where saves can be made, savedFiles 6 and the next start loads the new save whole; else the older flat save loads and a line says saving failed; settings/platform files: start within 90 s, under 600 MB")


# ---- hostile content ---------------------------------------------------------------------------------

def attack_look():
    results = []
    assets = fresh("assets")
    shutil.rmtree(assets)
    shutil.copytree(os.path.join(REPO, "assets", "Resources"), assets)
    looks = sorted(os.path.join(r, f) for r, _, fs in os.walk(assets) for f in fs if f.endswith(".pxt"))
    for look in RNG.sample(looks, 3):
        with open(look, "r+b") as f:
            f.truncate(1 << 30)
        data = from_fixture("look")
        r = run(data, steps=200, env={"VARNELO_ASSETS": assets}, timeout=120)
        why = []
        if r.rc != 0 or r.timed_out:
            why.append(f"exit {r.rc}")
        if r.rss_mb > 600:
            why.append(f"{r.rss_mb:.0f} MB")
        base = os.path.basename(look)
        if base not in r.log and base.rsplit(".", 1)[0] not in r.log:
            why.append("no line names the look")
        if num(r, "entities") < 0.8 * RECORDS:
            why.append(f"{num(r, 'entities')} entities")
        verdict(results, f"1 GB sparse {os.path.relpath(look, assets)}: exit {r.rc}, {r.secs:.1f} s, {r.rss_mb:.0f} MB", why)
        with open(look, "r+b") as f:
            f.truncate(0)
        shutil.copyfile(os.path.join(REPO, "assets", "Resources", os.path.relpath(look, assets)), look)
    tally("1 GB sparse look", results, "exit 0, under 600 MB, a line names the look, the realm loads")


def attack_input():
    results = []
    folder = fresh("input")
    big = os.path.join(folder, "big.txt")
    line = b"10 key D down\n"
    with open(big, "wb") as f:
        f.write(line * (100 * 1024 * 1024 // len(line)))
    under = os.path.join(folder, "under.txt")
    with open(under, "wb") as f:
        frame = 0
        while f.tell() < 15 * 1024 * 1024:
            f.write(b"".join(b"%d mouse 150 150 # a comment to make the line long\n" % (frame + i) for i in range(10000)))
            frame += 10000
    os.mkfifo(os.path.join(folder, "fifo"))
    os.symlink("/dev/zero", os.path.join(folder, "zero"))
    os.symlink("/dev/urandom", os.path.join(folder, "random"))
    cases = [("100 MB script", big, 2), ("15 MB script", under, 0), ("a folder", folder, 2),
             ("a FIFO", os.path.join(folder, "fifo"), 2), ("a link to /dev/zero", os.path.join(folder, "zero"), 2),
             ("a link to /dev/urandom", os.path.join(folder, "random"), 2), ("a missing file", os.path.join(folder, "none"), 2)]
    for what, path, want_rc in cases:
        data = fresh("input-data")
        r = run(data, steps=100, args=["--input", path], timeout=120)
        lines = [l for l in r.err.splitlines() if l.startswith("varnelo:")]
        why = []
        if r.rc != want_rc or r.timed_out:
            why.append(f"exit {r.rc}{' (hung)' if r.timed_out else ''}, wanted {want_rc}")
        if want_rc == 2 and len(lines) != 1:
            why.append(f"{len(lines)} 'varnelo:' lines")
        if r.rss_mb > 600:
            why.append(f"{r.rss_mb:.0f} MB")
        verdict(results, f"--input {what}: exit {r.rc}, {r.secs:.1f} s, {r.rss_mb:.0f} MB, {lines[0] if lines else ''}", why)
    tally("huge / odd --input", results, "refused with exit 2 and one 'varnelo:' line (or played, under the size limit), no hang, under 600 MB")


PROGRESS_INTS = ["MajorCityLevel", "CatCount", "CuteRoleCount", "DeerCount", "collectPixels", "toolIndex", "coin",
                 "crystal", "incomeRate", "enemyLevel", "GunCount", "toolCount", "day", "failCount", "dayTime", "curColorIndex"]


def patch_progress(path, field, value):
    b = bytearray(open(path, "rb").read())
    at = len(b) - 1 - 4 * len(PROGRESS_INTS) + 4 * PROGRESS_INTS.index(field)
    b[at:at + 4] = (value & 0xFFFFFFFF).to_bytes(4, "little")
    open(path, "wb").write(b)


def recommit(folder):
    """A player who edits a save and fixes its manifest too: the edited generation counts as whole."""
    text = open(os.path.join(folder, "manifest")).read()
    for n in NAMES:
        b = open(os.path.join(folder, n), "rb").read()
        text = re.sub(rf"^file {re.escape(n)} \d+ \w+$", f"file {n} {len(b)} {hashlib.sha256(b).hexdigest()}", text, flags=re.M)
    open(os.path.join(folder, "manifest"), "w").write(text)


def attack_values():
    """Hostile values in a save the player edited (manifest fixed up): played through a daybreak."""
    results = []
    cases = [("day", 150994946), ("day", -7), ("incomeRate", -694200114), ("incomeRate", 1 << 30),
             ("MajorCityLevel", 999999), ("coin", -(1 << 31)), ("dayTime", 1 << 30), ("enemyLevel", 1 << 30),
             ("GunCount", 1 << 30), ("curColorIndex", -5), ("toolIndex", 1 << 30), ("failCount", -1)]
    json_cases = [("saveEntityfile.json", r'"level":\d+', '"level":2147483647', "an entity's level 2^31-1"),
                  ("saveEntityfile.json", r'"hp":\d+', '"hp":-2147483648', "an entity's hp -2^31"),
                  ("saveEntityfile.json", r'"x":(\d+)', '"x":1e38', "an entity's position 1e38"),
                  ("SaveGunData.json", r'"level":\d+', '"level":2147483647', "weapon levels 2^31-1"),
                  ("SaveLockWeapons.json", r'"gunIndex":\d+', '"gunIndex":99999', "weapon index 99999"),
                  ("saveItemData.json", r'"index":\d+', '"index":2147483647', "item index 2^31-1"),
                  ("saveQuestfile.json", r'"priority":\d+', '"priority":-3', "order priority -3")]
    all_cases = [("progress", f, v, f"{f} {v}") for f, v in cases] + [("json", f, (pat, rep), what) for f, pat, rep, what in json_cases]
    for kind, f, v, what in all_cases:
        data = from_fixture("values")
        folder = os.path.join(data, "Realm", GEN)
        if kind == "progress":
            patch_progress(os.path.join(folder, "saveDatafile"), f, v)
        else:
            p = os.path.join(folder, f)
            # One record's value (a whole file of them would only be skipped record by record).
            text = open(p).read()
            open(p, "w").write(re.sub(v[0], v[1], text, count=1 if f == "saveEntityfile.json" else 0))
        recommit(folder)
        # From the night of day 30 through the next daybreak and morning autosave.
        r = run(data, steps=9000, args=["--seed", "3"], timeout=240)
        why = []
        if r.rc != 0 or r.timed_out:
            why.append(f"exit {r.rc}{' (hung)' if r.timed_out else ''}")
        if r.rss_mb > 1000:
            why.append(f"{r.rss_mb:.0f} MB")
        if num(r, "steps") != 9000:
            why.append(f"{num(r, 'steps')} steps")
        if num(r, "entities") < 0.5 * RECORDS:
            why.append(f"{num(r, 'entities')} entities")
        then = run(data, steps=60, timeout=120) if not why else None
        if then is not None and (then.rc != 0 or loaded_line(then)[2] is None):
            why.append(f"the save after it did not load (exit {then.rc})")
        verdict(results, f"{what}: exit {r.rc}, {r.secs:.1f} s, {r.rss_mb:.0f} MB, day {num(r, 'day')}, maxStepMs {r.summary.get('maxStepMs')}, "
                         f"{r.log.count('outside what the game makes')} clamp lines", why)
    tally("hostile values (edited save, manifest fixed)", results,
          "9,000 steps through a daybreak within 240 s, exit 0, under 1 GB, the realm not empty, its next save loads")


# ---- signals and two games ----------------------------------------------------------------------------

def attack_signals():
    """SIGTERM, SIGINT, SIGHUP while a background save is being written: the game saves as on close."""
    results = []
    script = save_clicks(os.path.join(OUT, "signal-clicks.txt"), every=4)
    for window in (False, True):
        for sig in (signal.SIGTERM, signal.SIGINT, signal.SIGHUP) * (2 if not window else 1):
            data = from_fixture("signals")
            p = spawn(data, 10_000_000, ["--input", script], window=window, log=os.path.join(OUT, "signal-run.txt"))
            seen = wait_for(lambda: in_flight(data) or p.poll() is not None, 120, 0.0005)
            before = commits(data)
            top_before = generations(data)[0]
            kill_group(p, sig)
            try:
                rc = p.wait(timeout=60)
            except subprocess.TimeoutExpired:
                kill_group(p)
                rc = "hung"
            log = open(os.path.join(OUT, "signal-run.txt"), errors="replace").read()
            want = newest_whole(data)
            why = []
            if rc != 0:
                why.append(f"exit {rc}")
            if not seen:
                why.append("no save in flight was seen")
            if want is None or int(want.name) <= int(top_before) - (0 if in_flight(data) else 1) or commits(data) <= before:
                why.append(f"no save after the signal (newest whole {want.name if want else None}, in flight was {top_before})")
            label = f"{sig.name} ({'window' if window else 'headless'}) during a save"
            say(f"  {label}: exit {rc}, newest whole {want.name if want else None}: {'saved' if not why else 'FAILED: ' + '; '.join(why)}")
            ok = not why and next_start(data, label + ", then")
            if why:
                failures.append(f"{label}: {'; '.join(why)}")
            results.append(ok)
    tally("SIGTERM / SIGINT / SIGHUP during a background save", results,
          "exit 0 within 60 s, a generation committed after the signal, the next start loads it whole")


def attack_two_games():
    results = []
    script = save_clicks(os.path.join(OUT, "two-clicks.txt"), every=8)
    for first_window, second_window in ((False, False), (True, False), (False, True)):
        data = from_fixture("two")
        a = spawn(data, 10_000_000, ["--input", script], window=first_window, log=os.path.join(OUT, "two-a.txt"))
        wait_for(lambda: commits(data) > 1 or a.poll() is not None, 120, 0.01)
        log_a = open(os.path.join(data, "Varnelo.log"), errors="replace").read()
        b = run(data, steps=2000, args=["--input", script], window=second_window, timeout=120)
        log_after = open(os.path.join(data, "Varnelo.log"), errors="replace").read()
        still = a.poll() is None
        kill_group(a, signal.SIGTERM)
        try:
            rc_a = a.wait(timeout=60)
        except subprocess.TimeoutExpired:
            kill_group(a)
            rc_a = "hung"
        why = []
        if b.rc != 1 or "already running" not in b.err:
            why.append(f"second game: exit {b.rc}, {b.err.strip().splitlines()[-1:] if b.err.strip() else ''}")
        if not log_after.startswith(log_a[:200]):
            why.append("the second game moved or rewrote the first one's log")
        if not still or rc_a != 0:
            why.append(f"first game: still running {still}, exit {rc_a}")
        label = f"{'window' if first_window else 'headless'} then {'window' if second_window else 'headless'}"
        say(f"  two games ({label}): second exit {b.rc}, first exit {rc_a}: {'refused' if not why else 'FAILED: ' + '; '.join(why)}")
        ok = not why and next_start(data, f"two games ({label}), then")
        if why:
            failures.append(f"two games {label}: {'; '.join(why)}")
        results.append(ok)
    tally("two games on one data folder", results,
          "the second exits 1 saying 'already running', the first's log untouched, the first goes on and exits 0 on SIGTERM, the next start whole")


ATTACKS = {"kills": attack_kills, "window": attack_window_kills, "bytes": attack_bytes, "progress": attack_progress,
           "disk": attack_disk, "readonly": attack_readonly, "kinds": attack_kinds, "look": attack_look,
           "input": attack_input, "values": attack_values, "names": attack_names, "signals": attack_signals, "twogames": attack_two_games}


def main():
    names = sys.argv[1:] or list(ATTACKS)
    unknown = [n for n in names if n not in ATTACKS]
    if unknown:
        print(f"attack-saves: unknown attack {unknown}; names: {' '.join(ATTACKS)}", file=sys.stderr)
        return 2
    os.makedirs(OUT, exist_ok=True)
    t = time.time()
    load = open("/proc/loadavg").read().split()[0] if os.path.exists("/proc/loadavg") else "?"
    for n in names:
        say(f"== {n}")
        ATTACKS[n]()
    say("")
    say(f"| attack | tried | survived | what survived checked |")
    say(f"|---|---|---|---|")
    for attack, tried, ok, checked in table:
        say(f"| {attack} | {tried} | {ok} | {checked} |")
    end_load = open("/proc/loadavg").read().split()[0] if os.path.exists("/proc/loadavg") else "?"
    say(f"{sum(t[1] for t in table)} tried, {sum(t[2] for t in table)} survived in {time.time() - t:.0f} s (load average {load} -> {end_load})")
    for f in failures:
        say("  failed: " + f)
    return 0 if not failures else 1


if __name__ == "__main__":
    sys.exit(main())
