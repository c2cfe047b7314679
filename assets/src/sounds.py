"""Synthesised sound clips, one per key the game plays (a projectile's look, dusk, daybreak)."""
import math, os, random, shutil, struct, wave
from px import ROOT

RATE = 22050


def env(t, dur, attack=0.005, curve=3.0):
    if t < attack:
        return t / attack
    return max(0.0, 1 - (t - attack) / max(dur - attack, 1e-6)) ** curve


def render(dur, fn, seed=1):
    rnd = random.Random(seed)
    n = int(dur * RATE)
    out = []
    state = {"lp": 0.0, "ph": 0.0}
    for i in range(n):
        t = i / RATE
        out.append(fn(t, rnd, state))
    return out


def noise_burst(dur, cutoff=0.3, pitch=None, curve=4.0):
    def f(t, rnd, s):
        s["lp"] += (rnd.uniform(-1, 1) - s["lp"]) * cutoff
        v = s["lp"] * 1.6
        if pitch:
            s["ph"] += 2 * math.pi * pitch * (1 - t / dur * 0.6) / RATE
            v = v * 0.6 + math.sin(s["ph"]) * 0.5
        return v * env(t, dur, curve=curve)
    return f


def sweep(dur, f0, f1, shape="sine", curve=2.0, vib=0.0):
    def f(t, rnd, s):
        fr = f0 + (f1 - f0) * (t / dur)
        fr *= 1 + vib * math.sin(2 * math.pi * 18 * t)
        s["ph"] += 2 * math.pi * fr / RATE
        x = math.sin(s["ph"])
        if shape == "square":
            x = 0.6 if x > 0 else -0.6
        elif shape == "saw":
            x = ((s["ph"] / math.pi) % 2) - 1
        return x * 0.7 * env(t, dur, curve=curve)
    return f


def mix(*fs):
    return lambda t, rnd, s: sum(f(t, rnd, s) for f in fs) / len(fs) * 1.4


def jingle(notes, step, dur):
    def f(t, rnd, s):
        k = min(int(t / step), len(notes) - 1)
        tt = t - k * step
        fr = 440 * 2 ** ((notes[k] - 69) / 12)
        v = sum(math.sin(2 * math.pi * fr * h * tt) / h for h in (1, 2, 3)) * 0.45
        return v * env(tt, step * 1.6 if k < len(notes) - 1 else dur - k * step, attack=0.01, curve=2.0)
    return f


CLIPS = {
    50000: (0.18, sweep(0.18, 1400, 700, "square", 2.5)),            # servo skull zap
    50001: (0.16, noise_burst(0.16, 0.45, pitch=160)),                # rifle crack
    50002: (0.35, noise_burst(0.35, 0.25, pitch=90, curve=3)),        # shotgun boom
    50003: (0.25, sweep(0.25, 2200, 500, "saw", 2.0)),                # laser
    50004: (0.4, mix(noise_burst(0.4, 0.5, pitch=120, curve=5), sweep(0.4, 300, 80))),  # sniper
    50005: (0.5, noise_burst(0.5, 0.12, pitch=60, curve=2.5)),        # grenade
    50006: (0.5, mix(noise_burst(0.5, 0.2), sweep(0.5, 200, 600))),    # missile
    50007: (0.2, mix(sweep(0.2, 900, 300, curve=3), noise_burst(0.2, 0.6))),  # arrow
    50008: (0.3, sweep(0.3, 600, 1800, "sine", 1.5, vib=0.05)),       # flying sword
    50009: (0.2, noise_burst(0.2, 0.7, pitch=400)),                    # trap
    50010: (0.3, sweep(0.3, 880, 1320, curve=2)),
    50011: (0.3, sweep(0.3, 660, 990, curve=2)),
    50012: (0.3, sweep(0.3, 523, 784, curve=2)),
    50013: (0.3, sweep(0.3, 1046, 2093, curve=2)),
    50101: (0.45, mix(noise_burst(0.45, 0.3, curve=2), sweep(0.45, 300, 900, "saw"))),   # fire disc
    50102: (0.35, sweep(0.35, 1800, 300, "square", 2.0, vib=0.1)),                       # magic missile
    50103: (0.6, noise_burst(0.6, 0.1, pitch=50, curve=2)),                               # blast
    50104: (0.45, mix(noise_burst(0.45, 0.2, curve=2), sweep(0.45, 200, 90))),            # fireball
    50105: (0.6, mix(noise_burst(0.6, 0.05, curve=1.2), sweep(0.6, 120, 260, vib=0.2))),  # waterspout
    50106: (0.3, sweep(0.3, 1200, 2400, "sine", 2.0, vib=0.08)),                          # magic arrow
    50107: (0.3, mix(noise_burst(0.3, 0.35, pitch=200), sweep(0.3, 900, 200, "square"))), # blast gun
    50201: (0.22, mix(sweep(0.22, 700, 250, curve=3), noise_burst(0.22, 0.5))),          # hunting arrow
    60102: (0.4, sweep(0.4, 300, 120, "square", 1.5, vib=0.15)),      # thrown skull
    60104: (0.35, sweep(0.35, 2500, 1800, "square", 2.0, vib=0.3)),   # bat screech
    93001: (1.6, jingle([67, 64, 60, 55], 0.32, 1.6)),                 # dusk: falling minor-ish line
    93002: (1.6, jingle([60, 64, 67, 72], 0.28, 1.6)),                 # daybreak: rising fanfare
}


# Weapons also answer under their own type (the shot of a weapon is "its" sound), with their projectile's clip.
WEAPON_SHOTS = {40001: 50007, 40002: 50002, 40003: 50003, 40004: 50001, 40005: 50004, 40053: 50201,
                40101: 50101, 40102: 50103, 40103: 50104, 40104: 50106, 40201: 50000}


def build():
    d = os.path.join(ROOT, "Sounds")
    os.makedirs(d, exist_ok=True)
    for key, (dur, fn) in CLIPS.items():
        data = render(dur, fn, seed=key)
        # every clip peaks at the same level so no key drowns the others, with headroom against clipping
        peak = max(1e-6, max(abs(v) for v in data))
        data = [v * 0.8 / peak for v in data]
        with wave.open(os.path.join(d, f"{key}.wav"), "wb") as w:
            w.setnchannels(1); w.setsampwidth(2); w.setframerate(RATE)
            w.writeframes(b"".join(struct.pack("<h", int(v * 32767)) for v in data))
    for weapon, shot in WEAPON_SHOTS.items():
        shutil.copyfile(os.path.join(d, f"{shot}.wav"), os.path.join(d, f"{weapon}.wav"))
