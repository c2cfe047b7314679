"""Synthesised sound clips, one per key the game plays (a projectile's look, dusk, daybreak).

Every clip is built from a few layers (a transient, a body, a tail) out of oscillators with pitch
envelopes, filtered noise, plucked strings and inharmonic bells, then softly saturated, given a
little room where it suits, and levelled. Python 3 standard library only; the same seed always
gives the same file.
"""
import math, os, random, shutil, struct, wave
from px import ROOT

RATE = 44100
TAU = 2 * math.pi


def n_of(dur):
    return max(1, int(dur * RATE))


def silence(dur):
    return [0.0] * n_of(dur)


# ---- sources -------------------------------------------------------------------------------------

def tone(dur, f0, f1=None, shape="sine", curve=1.0, vib=0.0, vib_rate=6.0, phase=0.0):
    """An oscillator gliding from f0 to f1 (exponentially, `curve` > 1 glides late)."""
    f1 = f0 if f1 is None else f1
    n = n_of(dur)
    out, ph = [0.0] * n, phase
    for i in range(n):
        u = (i / n) ** curve
        f = f0 * (f1 / f0) ** u
        if vib:
            f *= 1 + vib * math.sin(TAU * vib_rate * i / RATE)
        ph += TAU * f / RATE
        if shape == "sine":
            v = math.sin(ph)
        elif shape == "tri":
            v = 2 / math.pi * math.asin(math.sin(ph))
        elif shape == "square":
            # softened edges keep it from fizzing
            v = math.tanh(4 * math.sin(ph))
        else:  # saw, band-limited by a few harmonics
            v = sum(math.sin(k * ph) / k for k in range(1, 7)) * 0.6
        out[i] = v
    return out


def noise(dur, rnd):
    return [rnd.uniform(-1, 1) for _ in range(n_of(dur))]


def crackle(dur, rnd, density=300, decay=0.004):
    """Random pops (fire, sparks)."""
    n = n_of(dur)
    out = [0.0] * n
    k = int(decay * RATE)
    for _ in range(int(density * dur)):
        at = rnd.randrange(n)
        amp = rnd.uniform(0.3, 1.0) * rnd.choice((-1, 1))
        for j in range(min(k, n - at)):
            out[at + j] += amp * math.exp(-j / (k / 4)) * rnd.uniform(0.5, 1)
    return out


def pluck(dur, freq, rnd, bright=0.5, damp=0.996):
    """Karplus-Strong string: a bowstring's twang."""
    period = max(2, int(RATE / freq))
    buf = [rnd.uniform(-1, 1) for _ in range(period)]
    out = []
    last = 0.0
    for i in range(n_of(dur)):
        v = buf[i % period]
        nxt = buf[(i + 1) % period]
        s = damp * ((1 - bright) * 0.5 * (v + nxt) + bright * v)
        buf[i % period] = s
        last = s
        out.append(v)
    return out


def bell(dur, freq, partials=((1, 1.0, 1.0), (2.76, 0.5, 0.6), (5.4, 0.3, 0.4), (8.93, 0.15, 0.25)), decay=0.6):
    """Inharmonic partials (ratio, level, decay share): metal, glass, chimes."""
    n = n_of(dur)
    out = [0.0] * n
    for ratio, level, share in partials:
        f = freq * ratio
        if f > RATE * 0.45:
            continue
        tau = max(0.01, decay * share)
        for i in range(n):
            t = i / RATE
            out[i] += level * math.sin(TAU * f * t) * math.exp(-t / tau)
    return out


def fm(dur, carrier, ratio, index0, index1, decay):
    """Two-operator FM with a falling index: bright at the strike, mellow after."""
    n = n_of(dur)
    out = [0.0] * n
    for i in range(n):
        t = i / RATE
        idx = index1 + (index0 - index1) * math.exp(-t / decay)
        out[i] = math.sin(TAU * carrier * t + idx * math.sin(TAU * carrier * ratio * t))
    return out


# ---- shaping -------------------------------------------------------------------------------------

def env(x, attack=0.002, decay=0.2, hold=0.0, curve="exp"):
    """Attack, optional hold, then an exponential (or linear) fall."""
    out = []
    a, h = attack * RATE, hold * RATE
    d = max(1.0, decay * RATE)
    for i, v in enumerate(x):
        if i < a:
            g = i / a
        elif i < a + h:
            g = 1.0
        elif curve == "exp":
            g = math.exp(-(i - a - h) / d)
        else:
            g = max(0.0, 1 - (i - a - h) / d)
        out.append(v * g)
    return out


def lowpass(x, f0, f1=None):
    """One-pole low-pass with a cutoff gliding from f0 to f1."""
    f1 = f0 if f1 is None else f1
    out, y, n = [], 0.0, len(x)
    for i, v in enumerate(x):
        f = f0 * (f1 / f0) ** (i / n)
        a = 1 - math.exp(-TAU * f / RATE)
        y += a * (v - y)
        out.append(y)
    return out


def lowpass2(x, f0, f1=None):
    """Two poles: a steeper fall above the cutoff, so a noise body booms instead of hissing."""
    return lowpass(lowpass(x, f0, f1), f0, f1)


def highpass(x, f):
    a = math.exp(-TAU * f / RATE)
    out, px, py = [], 0.0, 0.0
    for v in x:
        py = a * (py + v - px)
        px = v
        out.append(py)
    return out


def bandpass(x, f0, f1=None, q=4.0):
    """State-variable band-pass, its centre gliding from f0 to f1."""
    f1 = f0 if f1 is None else f1
    out, low, band, n = [], 0.0, 0.0, len(x)
    for i, v in enumerate(x):
        f = f0 * (f1 / f0) ** (i / n)
        k = 2 * math.sin(math.pi * min(f, RATE / 6) / RATE)
        low += k * band
        high = v - low - band / q
        band += k * high
        out.append(band)
    return out


def drive(x, amount=2.0):
    """Soft saturation: punch without hard clipping."""
    t = math.tanh(amount)
    return [math.tanh(amount * v) / t for v in x]


def gain(x, g):
    """The layer with its peak set to `g`: recipes weigh layers by how loud they are, not by how
    much a filter happened to take off a noise."""
    peak = max(1e-9, max(abs(v) for v in x))
    return [v * g / peak for v in x]


def mix(*layers):
    n = max(len(l) for l in layers)
    out = [0.0] * n
    for l in layers:
        for i, v in enumerate(l):
            out[i] += v
    return out


def at(x, delay):
    return silence(delay) + x


def room(x, size=0.5, wet=0.25, tail=0.6):
    """A small Schroeder room: four combs into two all-passes."""
    combs = [int(RATE * d * (0.6 + size)) for d in (0.0297, 0.0371, 0.0411, 0.0437)]
    fb = 0.72 + 0.2 * size
    x = x + silence(tail)
    wet_sig = [0.0] * len(x)
    for c in combs:
        buf = [0.0] * c
        lp = 0.0
        for i, v in enumerate(x):
            y = buf[i % c]
            lp = lp + 0.4 * (y - lp)  # damped highs, like a real room
            buf[i % c] = v + lp * fb
            wet_sig[i] += y * 0.25
    for d, g in ((int(RATE * 0.005), 0.7), (int(RATE * 0.0017), 0.7)):
        buf = [0.0] * d
        out = []
        for i, v in enumerate(wet_sig):
            b = buf[i % d]
            y = -g * v + b
            buf[i % d] = v + g * y
            out.append(y)
        wet_sig = out
    return [a * (1 - wet) + b * wet for a, b in zip(x, wet_sig)]


def echo(x, time=0.12, feedback=0.35, repeats=3):
    out = list(x) + silence(time * repeats)
    d = int(time * RATE)
    for r in range(1, repeats + 1):
        g = feedback ** r
        for i, v in enumerate(x):
            out[i + d * r] += v * g
    return out


def finish(x, level=0.89):
    """Fades against clicks, a DC trim, then the peak set to `level`."""
    n = len(x)
    fi, fo = min(n, int(0.0015 * RATE)), min(n, int(0.012 * RATE))
    x = list(x)
    for i in range(fi):
        x[i] *= i / fi
    for i in range(fo):
        x[n - 1 - i] *= i / fo
    mean = sum(x) / n
    x = [v - mean for v in x]
    peak = max(1e-9, max(abs(v) for v in x))
    return [v * level / peak for v in x]


# ---- the clips -----------------------------------------------------------------------------------

def gunshot(rnd, crack_hz=3000, body_hz=1800, body_decay=0.05, thump_hz=110, tail=0.25, weight=1.0):
    crack = env(highpass(noise(0.03, rnd), crack_hz), 0.0005, 0.006)
    body = env(lowpass2(noise(0.25, rnd), body_hz, body_hz * 0.25), 0.001, body_decay)
    thump = env(tone(0.2, thump_hz, thump_hz * 0.45, curve=0.6), 0.001, 0.03 * weight)
    tail_ = env(lowpass2(noise(tail + 0.1, rnd), 900, 300), 0.01, tail * 0.35)
    return drive(mix(gain(crack, 0.7), gain(body, 1.0), gain(thump, 0.35 * weight), gain(tail_, 0.3)), 2.2)


def whoosh(rnd, dur, f0, f1, q=2.5):
    return env(bandpass(noise(dur, rnd), f0, f1, q), dur * 0.35, dur * 0.3)


def servo_zap(rnd):
    buzz = env(tone(0.16, 1300, 420, "square", vib=0.08, vib_rate=55), 0.002, 0.06)
    click = env(highpass(noise(0.02, rnd), 2500), 0.0005, 0.004)
    return mix(gain(buzz, 0.7), gain(click, 0.6))


def rifle(rnd):
    return gunshot(rnd, 3200, 2200, 0.045, 120, 0.22)


def shotgun(rnd):
    spread = mix(*[at(env(lowpass(noise(0.3, rnd), 1400, 300), 0.001, 0.07), rnd.uniform(0, 0.012)) for _ in range(4)])
    return mix(gain(gunshot(rnd, 2500, 1200, 0.09, 80, 0.4, weight=1.4), 1.0), gain(spread, 0.55))


def laser(rnd):
    beam = tone(0.28, 2600, 320, "saw", curve=0.5, vib=0.03, vib_rate=40)
    ring = [a * math.sin(TAU * 90 * i / RATE) for i, a in enumerate(tone(0.28, 1800, 600))]
    return env(mix(gain(beam, 1.0), gain(ring, 0.35)), 0.002, 0.1)


def sniper(rnd):
    shot = gunshot(rnd, 4000, 2600, 0.035, 90, 0.5, weight=1.3)
    return room(echo(shot, 0.19, 0.3, 3), 0.8, 0.2, 0.3)


def grenade(rnd):
    boom = env(lowpass2(noise(0.7, rnd), 700, 120), 0.002, 0.22)
    sub = env(tone(0.6, 70, 35, curve=0.5), 0.003, 0.18)
    debris = env(highpass(crackle(0.6, rnd, 120, 0.003), 1500), 0.05, 0.25)
    return drive(mix(gain(boom, 1.0), gain(sub, 0.5), gain(at(debris, 0.05), 0.3)), 2.5)


def missile(rnd):
    ignite = env(lowpass(noise(0.08, rnd), 3000), 0.001, 0.03)
    jet = env(bandpass(noise(0.55, rnd), 400, 2200, 1.5), 0.06, 0.25, hold=0.15)
    whistle = env(tone(0.55, 700, 1600, curve=0.7), 0.08, 0.2, hold=0.1)
    return mix(gain(ignite, 0.8), gain(jet, 1.0), gain(whistle, 0.15))


def arrow(rnd):
    twang = env(pluck(0.25, 190, rnd, 0.3, 0.994), 0.001, 0.08)
    air = whoosh(rnd, 0.22, 2500, 900, 3)
    return mix(gain(twang, 0.9), gain(at(air, 0.02), 0.6))


def flying_sword(rnd):
    shing = bell(0.5, 1250, ((1, 1, 0.5), (1.51, 0.6, 0.4), (2.27, 0.45, 0.3), (3.9, 0.25, 0.2)), 0.5)
    scrape = env(bandpass(noise(0.18, rnd), 3000, 7000, 6), 0.01, 0.06)
    air = whoosh(rnd, 0.35, 800, 3000, 2)
    return mix(gain(env(shing, 0.002, 0.2), 0.6), gain(scrape, 0.5), gain(air, 0.5))


def trap(rnd):
    snap = env(highpass(noise(0.02, rnd), 2000), 0.0003, 0.004)
    knock = env(bandpass(noise(0.12, rnd), 900, 600, 12), 0.0005, 0.03)
    spring = env(tone(0.2, 520, 380, "tri", vib=0.04, vib_rate=30), 0.001, 0.06)
    return mix(gain(snap, 0.6), gain(knock, 1.0), gain(spring, 0.3))


def chime(rnd, notes, step, decay=0.5, shimmer=True):
    """A little run of bell notes (MIDI numbers) with sparkle, for the magical petals and stars."""
    parts = []
    for k, m in enumerate(notes):
        f = 440 * 2 ** ((m - 69) / 12)
        # High notes get a closer modulator and a smaller index, so the sidebands stay under the
        # Nyquist limit instead of folding back as grit.
        ratio = 3.5 if f < 1200 else 1.41
        index = 2.5 * min(1.0, 1500 / f)
        parts.append(at(env(fm(decay + 0.2, f, ratio, index, 0.2, decay * 0.3), 0.002, decay * 0.5), k * step))
    body = mix(*parts)
    if shimmer:
        body = mix(body, gain(env(highpass(noise(len(body) / RATE, rnd), 6000), 0.01, 0.12), 0.08))
    return room(body, 0.4, 0.3, 0.35)


def fire_disc(rnd):
    roar = env(bandpass(noise(0.5, rnd), 300, 1400, 1.2), 0.03, 0.2, hold=0.05)
    pops = env(crackle(0.5, rnd, 250, 0.003), 0.01, 0.3)
    spin = env(tone(0.45, 240, 620, "saw", vib=0.1, vib_rate=14), 0.02, 0.15)
    return drive(mix(gain(roar, 1.0), gain(pops, 0.5), gain(spin, 0.25)), 1.6)


def thunder_sword(rnd):
    zap = env(tone(0.35, 2200, 300, "square", curve=0.4, vib=0.2, vib_rate=70), 0.001, 0.08)
    crack = env(highpass(noise(0.05, rnd), 3000), 0.0005, 0.01)
    rumble = env(lowpass2(noise(0.45, rnd), 300, 80), 0.02, 0.15)
    return mix(gain(zap, 0.6), gain(crack, 0.8), gain(at(rumble, 0.03), 0.8))


def blast(rnd):
    charge = env(tone(0.12, 300, 1400, "saw", curve=1.5), 0.08, 0.02, hold=0.03)
    boom = env(lowpass2(noise(0.7, rnd), 1200, 90), 0.002, 0.2)
    sub = env(tone(0.55, 90, 38), 0.002, 0.16)
    return drive(mix(gain(charge, 0.35), at(mix(gain(boom, 1.0), gain(sub, 0.5)), 0.1)), 2.4)


def fireball(rnd):
    whump = env(lowpass2(noise(0.5, rnd), 500, 150), 0.01, 0.14)
    flame = env(bandpass(noise(0.5, rnd), 600, 1800, 1.5), 0.04, 0.18)
    pops = env(crackle(0.45, rnd, 180, 0.003), 0.02, 0.2)
    return drive(mix(gain(whump, 1.0), gain(flame, 0.7), gain(pops, 0.4)), 1.8)


def waterspout(rnd):
    splash = env(lowpass(noise(0.6, rnd), 2500, 400), 0.005, 0.18)
    bubbles = []
    for _ in range(14):
        f0 = rnd.uniform(300, 800)
        b = env(tone(0.06, f0, f0 * 2.2, curve=0.5), 0.002, 0.02)
        bubbles.append(at(b, rnd.uniform(0.03, 0.5)))
    rush = env(bandpass(noise(0.6, rnd), 500, 1500, 2), 0.08, 0.2)
    return mix(gain(splash, 0.9), gain(mix(*bubbles), 0.45), gain(rush, 0.5))


def magic_arrow(rnd):
    twang = env(pluck(0.2, 330, rnd, 0.4, 0.993), 0.001, 0.06)
    sparkle = chime(rnd, [88, 91, 95], 0.035, 0.25)
    return mix(gain(twang, 0.6), gain(sparkle, 0.7))


def blast_gun(rnd):
    zap = env(tone(0.18, 1700, 240, "square", curve=0.5), 0.001, 0.05)
    return mix(gain(zap, 0.5), gain(gunshot(rnd, 2800, 1600, 0.07, 95, 0.3, weight=1.2), 1.0))


def hunting_arrow(rnd):
    twang = env(pluck(0.3, 150, rnd, 0.25, 0.995), 0.001, 0.1)
    creak = env(bandpass(noise(0.05, rnd), 700, 500, 10), 0.01, 0.02)
    air = whoosh(rnd, 0.2, 2200, 800, 3)
    return mix(gain(creak, 0.35), at(mix(gain(twang, 1.0), gain(at(air, 0.015), 0.6)), 0.03))


def thrown_skull(rnd):
    clonk = env(bandpass(noise(0.25, rnd), 420, 360, 16), 0.001, 0.05)
    hollow = env(tone(0.25, 330, 240, "tri"), 0.001, 0.06)
    rattle = env(crackle(0.2, rnd, 120, 0.002), 0.01, 0.05)
    air = whoosh(rnd, 0.35, 300, 900, 2)
    return mix(gain(clonk, 1.0), gain(hollow, 0.5), gain(rattle, 0.3), gain(air, 0.4))


def bat(rnd):
    chirps = []
    for k in range(3):
        f0 = 3200 - k * 250
        chirps.append(at(env(fm(0.07, f0, 0.5, 3, 1, 0.02), 0.003, 0.03), k * 0.09))
    flap = mix(*[at(env(lowpass(noise(0.05, rnd), 500), 0.005, 0.015), k * 0.06) for k in range(5)])
    return mix(gain(mix(*chirps), 0.6), gain(flap, 0.8))


def jingle(rnd, notes, chord, step, voice, length, pad_level):
    """A short tune on a soft FM voice over a sustained chord, in a room."""
    parts = []
    for k, (m, hold) in enumerate(notes):
        f = 440 * 2 ** ((m - 69) / 12)
        if voice == "bell":
            note = env(fm(hold + 0.6, f, 2.0, 3.0, 0.3, 0.12), 0.004, 0.35)
            octave = env(fm(hold + 0.4, f * 2, 3.5, 1.5, 0.1, 0.06), 0.002, 0.15)
            note = mix(note, gain(octave, 0.25))
        else:  # horn: a soft saw through a closing filter
            raw = tone(hold + 0.35, f, f, "saw", vib=0.006, vib_rate=5)
            note = env(lowpass(raw, 2200, 700), 0.04, 0.18, hold=hold * 0.7)
        parts.append(at(note, k * step))
    pad = []
    for m in chord:
        f = 440 * 2 ** ((m - 69) / 12)
        pad.append(env(lowpass(tone(length, f, f, "tri", vib=0.004, vib_rate=4.5), 1200), 0.35, length * 0.45, hold=length * 0.2))
    body = mix(gain(mix(*parts), 1.0), gain(mix(*pad), pad_level))
    return room(body, 0.7, 0.32, 0.8)


def dusk(rnd):
    # Evening falls and the graveyard stirs: a horn calls down a minor line over a low, dark chord.
    notes = [(69, 0.25), (67, 0.25), (64, 0.25), (62, 0.3), (57, 0.7)]
    horn = jingle(rnd, notes, [45, 52, 57, 60], 0.26, "horn", 1.9, 0.35)
    toll = env(bell(1.8, 110, ((1, 1, 1), (2.0, 0.5, 0.6), (2.99, 0.3, 0.4), (4.2, 0.2, 0.3)), 1.2), 0.003, 0.9)
    return mix(gain(horn, 1.0), gain(at(toll, 1.05), 0.45))


def daybreak(rnd):
    # Morning: a bright, rising call on bells over a warm major chord.
    notes = [(72, 0.12), (76, 0.12), (79, 0.12), (84, 0.5), (79, 0.12), (84, 0.7)]
    return jingle(rnd, notes, [48, 55, 60, 64, 67], 0.15, "bell", 1.8, 0.3)


CLIPS = {
    50000: servo_zap,
    50001: rifle,
    50002: shotgun,
    50003: laser,
    50004: sniper,
    50005: grenade,
    50006: missile,
    50007: arrow,
    50008: flying_sword,
    50009: trap,
    50010: lambda r: chime(r, [84, 88, 91, 96], 0.04, 0.4),        # rose: petals in C major
    50011: lambda r: chime(r, [79, 84, 86], 0.05, 0.45),           # lituus: a short horn-like call on bells
    50012: lambda r: chime(r, [81, 85, 88, 93], 0.045, 0.45),      # lotus: A major, softer
    50013: lambda r: chime(r, [91, 95, 98, 103], 0.03, 0.3),       # star: high twinkle
    50101: fire_disc,
    50102: thunder_sword,
    50103: blast,
    50104: fireball,
    50105: waterspout,
    50106: magic_arrow,
    50107: blast_gun,
    50201: hunting_arrow,
    60102: thrown_skull,
    60104: bat,
    93001: dusk,
    93002: daybreak,
}

# The jingles are long and tonal: at the same peak they would sound much louder than a shot.
LEVEL = {93001: 0.7, 93002: 0.7}

# Weapons also answer under their own type (the shot of a weapon is "its" sound), with their projectile's clip.
WEAPON_SHOTS = {40001: 50007, 40002: 50002, 40003: 50003, 40004: 50001, 40005: 50004, 40053: 50201,
                40101: 50101, 40102: 50103, 40103: 50104, 40104: 50106, 40201: 50000}


def write(path, data):
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", max(-32767, min(32767, int(v * 32767)))) for v in data))


def build():
    d = os.path.join(ROOT, "Sounds")
    os.makedirs(d, exist_ok=True)
    for key, make in CLIPS.items():
        write(os.path.join(d, f"{key}.wav"), finish(make(random.Random(key)), LEVEL.get(key, 0.89)))
    for weapon, shot in WEAPON_SHOTS.items():
        shutil.copyfile(os.path.join(d, f"{shot}.wav"), os.path.join(d, f"{weapon}.wav"))


if __name__ == "__main__":
    build()
