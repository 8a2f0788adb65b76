#!/usr/bin/python3
"""Synthesise Inkstep's sound effects into assets/audio/.

  /usr/bin/python3 tools/audio/make_sounds.py [OUTPUT_DIR]

Every sound is built from sine partials and filtered noise with attack/decay
envelopes, softened by a gentle low-pass, and normalised to a -3 dBFS peak.
Output: 16-bit mono PCM WAV at 44.1 kHz. Standard library only; the noise comes
from a seeded random source, so every run writes the same bytes.
"""

import math
import os
import random
import struct
import sys
import wave

RATE = 44100
PEAK_DBFS = -3.0
MAX_PARTIAL_HZ = 11000.0
SEED = 20240611

TAU = 2.0 * math.pi


# --- building blocks ----------------------------------------------------------

def silence(seconds):
    return [0.0] * int(round(seconds * RATE))


def mix_into(dst, src, at=0.0, gain=1.0):
    """Add src into dst starting at `at` seconds, growing dst when needed."""
    start = int(round(at * RATE))
    end = start + len(src)
    if end > len(dst):
        dst.extend([0.0] * (end - len(dst)))
    for i, v in enumerate(src):
        dst[start + i] += v * gain
    return dst


def envelope(n, attack, decay, hold=0.0, curve=1.0):
    """Linear attack, optional hold, then an exponential-ish decay to silence."""
    a = max(1, int(attack * RATE))
    h = int(hold * RATE)
    out = []
    for i in range(n):
        if i < a:
            out.append((i / a) ** curve)
        elif i < a + h:
            out.append(1.0)
        else:
            t = (i - a - h) / RATE
            out.append(math.exp(-t / decay) if decay > 0 else 0.0)
    return out


def tail_fade(signal, seconds=0.005):
    """Take the last few milliseconds down to zero, so a cut-off tone does not click."""
    n = min(len(signal), max(1, int(seconds * RATE)))
    for i in range(n):
        signal[len(signal) - 1 - i] *= i / n
    return signal


def tone(freq, seconds, partials=((1.0, 1.0),), attack=0.004, decay=0.2, hold=0.0,
         vibrato=(0.0, 0.0), glide=None, phase_rng=None):
    """Sine partials [(ratio, gain), ...] over a base frequency.

    glide: (end_freq, seconds) for a pitch sweep; vibrato: (rate Hz, depth in semitones)."""
    n = int(seconds * RATE)
    env = envelope(n, attack, decay, hold)
    phases = [phase_rng.random() * TAU if phase_rng else 0.0 for _ in partials]
    vib_rate, vib_depth = vibrato
    out = [0.0] * n
    for i in range(n):
        t = i / RATE
        f = freq
        if glide:
            end_f, g_len = glide
            k = min(1.0, t / g_len)
            f = freq * (end_f / freq) ** k
        if vib_depth:
            f *= 2.0 ** (vib_depth * math.sin(TAU * vib_rate * t) / 12.0)
        s = 0.0
        for j, (ratio, gain) in enumerate(partials):
            phases[j] += TAU * f * ratio / RATE
            s += gain * math.sin(phases[j])
        out[i] = s * env[i]
    return tail_fade(out)


def bell(freq, seconds, decay, partials, attack=0.002, rng=None):
    """Struck-metal tone: each partial (ratio, gain, decay factor) dies away at its own rate."""
    n = int(seconds * RATE)
    a = max(1, int(attack * RATE))
    out = [0.0] * n
    for ratio, gain, dfac in partials:
        ph = rng.random() * TAU if rng else 0.0
        if freq * ratio > MAX_PARTIAL_HZ:
            continue  # keep the top end soft
        w = TAU * freq * ratio / RATE
        d = decay * dfac
        for i in range(n):
            env = (i / a) if i < a else math.exp(-(i - a) / RATE / d)
            out[i] += gain * env * math.sin(ph + w * i)
    return tail_fade(out)


def noise(seconds, rng):
    return [rng.uniform(-1.0, 1.0) for _ in range(int(seconds * RATE))]


class Biquad:
    """RBJ cookbook band-pass / low-pass / high-pass, retunable while running."""

    def __init__(self, kind):
        self.kind = kind
        self.x1 = self.x2 = self.y1 = self.y2 = 0.0
        self.b0 = self.b1 = self.b2 = self.a1 = self.a2 = 0.0

    def tune(self, freq, q):
        freq = min(freq, RATE * 0.45)
        w0 = TAU * freq / RATE
        alpha = math.sin(w0) / (2.0 * q)
        cw = math.cos(w0)
        if self.kind == "band":
            b0, b1, b2 = alpha, 0.0, -alpha
        elif self.kind == "low":
            b0, b1, b2 = (1 - cw) / 2, 1 - cw, (1 - cw) / 2
        else:  # high
            b0, b1, b2 = (1 + cw) / 2, -(1 + cw), (1 + cw) / 2
        a0 = 1 + alpha
        self.b0, self.b1, self.b2 = b0 / a0, b1 / a0, b2 / a0
        self.a1, self.a2 = -2 * cw / a0, (1 - alpha) / a0

    def __call__(self, x):
        y = self.b0 * x + self.b1 * self.x1 + self.b2 * self.x2 - self.a1 * self.y1 - self.a2 * self.y2
        self.x2, self.x1 = self.x1, x
        self.y2, self.y1 = self.y1, y
        return y


def filtered(signal, kind, freq, q=0.707):
    """Filter with a fixed or moving corner: freq is a number or a function of time (s)."""
    f = Biquad(kind)
    moving = callable(freq)
    if not moving:
        f.tune(freq, q)
    out = []
    for i, x in enumerate(signal):
        if moving and i % 32 == 0:
            f.tune(freq(i / RATE), q)
        out.append(f(x))
    return out


def shaped(signal, env_fn):
    """Multiply by an envelope given as a function of time (s)."""
    return [x * env_fn(i / RATE) for i, x in enumerate(signal)]


def smoothstep(a, b, t):
    if t <= a:
        return 0.0
    if t >= b:
        return 1.0
    u = (t - a) / (b - a)
    return u * u * (3 - 2 * u)


def finish(signal, lowpass=11000.0, fade_in=0.002, fade_out=0.015):
    """DC block, gentle low-pass (two stages), click-free edges, -3 dBFS peak."""
    s = filtered(signal, "high", 25.0)
    s = filtered(filtered(s, "low", lowpass), "low", lowpass)
    n = len(s)
    fi = max(1, int(fade_in * RATE))
    fo = max(1, int(fade_out * RATE))
    for i in range(min(fi, n)):
        s[i] *= i / fi
    for i in range(min(fo, n)):
        s[n - 1 - i] *= i / fo
    peak = max(abs(v) for v in s) or 1.0
    gain = (10.0 ** (PEAK_DBFS / 20.0)) / peak
    return [v * gain for v in s]


def write_wav(path, signal):
    frames = bytearray()
    for v in signal:
        frames += struct.pack("<h", max(-32767, min(32767, int(round(v * 32767.0)))))
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(bytes(frames))


def note(name):
    """'C5' -> Hz (A4 = 440)."""
    names = {"C": -9, "D": -7, "E": -5, "F": -4, "G": -2, "A": 0, "B": 2}
    semis = names[name[0]] + (1 if "#" in name else 0) + 12 * (int(name[-1]) - 4)
    return 440.0 * 2.0 ** (semis / 12.0)


# --- the sounds ---------------------------------------------------------------

def pen_stroke(rng):
    """A soft marker swish with a faint squeak, ~0.15 s."""
    dur = 0.15
    hiss = filtered(noise(dur, rng), "band", lambda t: 2200 + 9000 * t, q=1.6)
    hiss = shaped(hiss, lambda t: smoothstep(0.0, 0.018, t) * math.exp(-max(0.0, t - 0.03) / 0.04))
    squeak = tone(1650, dur, partials=((1.0, 1.0), (2.0, 0.18)), attack=0.012, decay=0.045,
                  hold=0.02, glide=(1900, 0.09), vibrato=(38, 0.25))
    out = mix_into(list(hiss), squeak, 0.0, 0.08)
    return finish(out, lowpass=8000)


def pen_wipe(rng):
    """A softer eraser rub: darker noise with a rubbing flutter, slow in, quick out, ~0.2 s."""
    dur = 0.2
    rub = filtered(noise(dur, rng), "band", lambda t: 1400 - 2500 * t, q=1.2)
    rub = filtered(rub, "low", 3000)
    rub = shaped(rub, lambda t: (0.65 + 0.35 * math.sin(TAU * 34 * t))
                 * smoothstep(0.0, 0.14, t) * (1.0 - smoothstep(0.15, 0.2, t)))
    return finish(rub, lowpass=4500)


def coin(rng):
    """A bright two-tone chime: B5 then E6."""
    partials = ((1.0, 1.0), (2.0, 0.25), (3.0, 0.08), (4.2, 0.03))
    out = silence(0.55)
    mix_into(out, tone(note("B5"), 0.12, partials, attack=0.002, decay=0.05, hold=0.04), 0.0, 0.8)
    mix_into(out, tone(note("E6"), 0.48, partials, attack=0.002, decay=0.13, hold=0.03), 0.075, 1.0)
    return finish(out, lowpass=12000)


def key(rng):
    """A metallic jingle: a few quick strikes of small keys on a ring."""
    partials = ((1.0, 1.0, 1.0), (2.76, 0.55, 0.6), (5.40, 0.35, 0.4), (8.93, 0.18, 0.25))
    out = silence(0.6)
    t = 0.0
    for k in range(5):
        f = rng.uniform(1300, 2000)
        strike = bell(f, 0.3, rng.uniform(0.05, 0.09), partials, rng=rng)
        tick = filtered(noise(0.012, rng), "high", 5000)
        tick = shaped(tick, lambda u: math.exp(-u / 0.003))
        gain = 1.0 if k == 0 else rng.uniform(0.45, 0.8)
        mix_into(out, strike, t, gain * 0.6)
        mix_into(out, tick, t, gain * 0.35)
        t += rng.uniform(0.045, 0.085)
    return finish(out, lowpass=12000)


def level_finish(rng):
    """A short happy fanfare: a rising C major arpeggio into a ringing chord, ~1.2 s."""
    soft = ((1.0, 1.0), (2.0, 0.35), (3.0, 0.12), (4.0, 0.05))
    out = silence(1.2)
    steps = ["C5", "E5", "G5", "C6"]
    for i, name in enumerate(steps):
        f = note(name)
        mix_into(out, tone(f, 0.35, soft, attack=0.006, decay=0.09, hold=0.03), i * 0.095, 0.55)
        mix_into(out, tone(f * 1.004, 0.35, ((1.0, 1.0),), attack=0.006, decay=0.09, hold=0.03),
                 i * 0.095, 0.2)
    at = len(steps) * 0.095 + 0.02
    for name, g in (("C5", 0.35), ("E5", 0.3), ("G5", 0.3), ("C6", 0.35), ("E6", 0.25)):
        f = note(name)
        mix_into(out, tone(f, 1.2 - at, soft, attack=0.01, decay=0.3, hold=0.08,
                           vibrato=(5.5, 0.06), phase_rng=rng), at, g)
    # a few sparkles on top of the chord
    for _ in range(6):
        f = rng.choice([note("C7"), note("E7"), note("G7")])
        mix_into(out, bell(f, 0.25, 0.05, ((1.0, 1.0, 1.0), (2.0, 0.2, 0.5)), rng=rng),
                 at + rng.uniform(0.0, 0.4), 0.08)
    return finish(out, lowpass=11000, fade_out=0.15)


def button(rng):
    """A soft pop: a short sine that drops in pitch, with a tiny click."""
    pop = tone(820, 0.09, ((1.0, 1.0), (2.0, 0.1)), attack=0.0015, decay=0.022, glide=(330, 0.05))
    click = filtered(noise(0.006, rng), "band", 3000, q=0.9)
    click = shaped(click, lambda t: math.exp(-t / 0.0015))
    out = mix_into(list(pop), click, 0.0, 0.25)
    return finish(out, lowpass=7000, fade_out=0.01)


def box_open(rng):
    """A whoosh that opens up, then a sprinkle of sparkles, ~0.9 s."""
    out = silence(0.9)
    whoosh = filtered(noise(0.5, rng), "band", lambda t: 300 * (12.0 ** (t / 0.45)), q=1.4)
    whoosh = shaped(whoosh, lambda t: smoothstep(0.0, 0.3, t) * (1.0 - smoothstep(0.32, 0.5, t)))
    mix_into(out, whoosh, 0.0, 1.0)
    for _ in range(12):
        f = rng.uniform(2600, 6200)
        ping = bell(f, 0.25, rng.uniform(0.03, 0.07), ((1.0, 1.0, 1.0), (2.02, 0.25, 0.5)), rng=rng)
        mix_into(out, ping, rng.uniform(0.3, 0.65), rng.uniform(0.1, 0.22))
    return finish(out, lowpass=11000, fade_out=0.05)


def purchase(rng):
    """A cash-register ding: a mechanical ka-chunk, then a bright bell."""
    out = silence(1.0)
    for at, f, g in ((0.0, 1800, 0.6), (0.045, 900, 0.8)):
        chunk = filtered(noise(0.04, rng), "band", f, q=2.0)
        chunk = shaped(chunk, lambda t: math.exp(-t / 0.008))
        mix_into(out, chunk, at, g)
    ding = bell(note("C7"), 0.9, 0.24, ((1.0, 1.0, 1.0), (2.0, 0.35, 0.7), (2.99, 0.2, 0.45),
                                        (4.16, 0.1, 0.3), (0.5, 0.12, 0.8)), rng=rng)
    mix_into(out, ding, 0.09, 0.75)
    ding2 = bell(note("G6"), 0.9, 0.22, ((1.0, 1.0, 1.0), (2.0, 0.3, 0.6), (3.0, 0.12, 0.4)), rng=rng)
    mix_into(out, ding2, 0.09, 0.35)
    return finish(out, lowpass=12000, fade_out=0.05)


def unlock(rng):
    """A rising shimmer: a quick pentatonic run upward over a shimmering hiss."""
    out = silence(1.0)
    run = ["C5", "D5", "E5", "G5", "A5", "C6", "D6", "E6", "G6", "A6", "C7"]
    for i, name in enumerate(run):
        f = note(name)
        t = i * 0.05
        mix_into(out, tone(f, 0.45, ((1.0, 1.0), (2.0, 0.2)), attack=0.004, decay=0.11,
                           vibrato=(9.0, 0.08)), t, 0.35)
    shimmer = filtered(noise(0.9, rng), "band", lambda t: 2500 + 5000 * min(1.0, t / 0.6), q=3.0)
    shimmer = shaped(shimmer, lambda t: smoothstep(0.0, 0.45, t) * (1.0 - smoothstep(0.55, 0.9, t))
                     * (0.6 + 0.4 * math.sin(TAU * 14 * t)))
    mix_into(out, shimmer, 0.0, 0.5)
    final = tone(note("C7"), 0.5, ((1.0, 1.0), (2.0, 0.15)), attack=0.005, decay=0.15,
                 vibrato=(6.0, 0.05))
    mix_into(out, final, 0.55, 0.3)
    return finish(out, lowpass=11000, fade_out=0.06)


SOUNDS = [
    ("pen_stroke.wav", pen_stroke),
    ("pen_wipe.wav", pen_wipe),
    ("coin.wav", coin),
    ("key.wav", key),
    ("level_finish.wav", level_finish),
    ("button.wav", button),
    ("box_open.wav", box_open),
    ("purchase.wav", purchase),
    ("unlock.wav", unlock),
]


def main(argv):
    here = os.path.dirname(os.path.abspath(__file__))
    out_dir = argv[0] if argv else os.path.join(here, "..", "..", "assets", "audio")
    os.makedirs(out_dir, exist_ok=True)
    for i, (name, make) in enumerate(SOUNDS):
        # each sound has its own seeded source, so changing one leaves the others as they are
        rng = random.Random(SEED + i)
        signal = make(rng)
        path = os.path.join(out_dir, name)
        write_wav(path, signal)
        print("make_sounds: %-18s %.3f s" % (name, len(signal) / RATE))
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
