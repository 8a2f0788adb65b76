#!/usr/bin/python3
"""Compose Inkstep's music loop into assets/audio/music_loop.wav.

  /usr/bin/python3 tools/audio/make_music.py [OUTPUT_DIR]

A quiet 32-second loop at 60 beats a minute: a warm pad under four chords (Cmaj7, Am7, Fmaj7, G6), a soft
music-box arpeggio, a round sine bass and, in the second half, a slow pentatonic tune. Every note that rings
past the end of the loop is folded back onto its start, and the filters run over the loop twice, so the end
meets the start without a seam. Output: 16-bit mono PCM WAV at 22.05 kHz (the music has nothing above
6 kHz), peak -6 dBFS. Standard library only; a fixed seed, so every run writes the same bytes.
"""

import math
import os
import random
import sys

import make_sounds as ms

RATE = 22050
ms.RATE = RATE  # the building blocks read the module's rate
TAU = 2.0 * math.pi
BEAT = 1.0
BAR = 4 * BEAT
LENGTH = 8 * BAR  # 32 s
PEAK_DBFS = -6.0
SEED = 20240612

CHORDS = [
    ("C3", ["C4", "E4", "G4", "B4"]),
    ("A2", ["A3", "C4", "E4", "G4"]),
    ("F2", ["F3", "A3", "C4", "E4"]),
    ("G2", ["G3", "B3", "D4", "E4"]),
]

# The tune of the second half, over the same chords again: (beat from the half's start, note, beats).
TUNE = [
    (0.0, "E5", 1.5), (1.5, "D5", 0.5), (2.0, "C5", 2.0),
    (4.0, "A4", 1.0), (5.0, "C5", 1.0), (6.0, "E5", 2.0),
    (8.0, "F5", 1.5), (9.5, "E5", 0.5), (10.0, "C5", 2.0),
    (12.0, "D5", 1.0), (13.0, "B4", 1.0), (14.0, "G4", 2.0),
]

# Which chord tone each eighth of a bar plays in the music box (None: a rest).
ARPEGGIO = [0, 2, 1, 3, None, 2, 1, None]


def sine_note(freq, seconds, partials, attack, release, hold, vibrato=0.0, phase=0.0):
    """Sine partials with a soft attack, a hold and a smooth release (raised-cosine edges)."""
    n = int(seconds * RATE)
    a = max(1, int(attack * RATE))
    h = int(hold * RATE)
    r = max(1, int(release * RATE))
    out = [0.0] * n
    phases = [phase] * len(partials)
    for i in range(n):
        if i < a:
            env = 0.5 - 0.5 * math.cos(math.pi * i / a)
        elif i < a + h:
            env = 1.0
        else:
            k = (i - a - h) / r
            env = 0.5 + 0.5 * math.cos(math.pi * k) if k < 1.0 else 0.0
        wobble = 1.0 + vibrato * math.sin(TAU * 4.8 * i / RATE) if vibrato else 1.0
        s = 0.0
        for j, (ratio, gain) in enumerate(partials):
            phases[j] += TAU * freq * ratio * wobble / RATE
            s += gain * math.sin(phases[j])
        out[i] = s * env
    return out


def pluck(freq, seconds, rng):
    """A music-box tine: a bright start that mellows quickly."""
    return ms.bell(freq, seconds, 0.55, ((1.0, 1.0, 1.0), (2.0, 0.18, 0.45), (3.0, 0.05, 0.25)),
                   attack=0.004, rng=rng)


def add_wrapped(dst, src, at):
    """Mix src into the loop at `at` seconds; what rings past the end comes round to the start."""
    start = int(round(at * RATE))
    n = len(dst)
    for i, v in enumerate(src):
        dst[(start + i) % n] += v


def filtered_loop(signal, kind, freq, q=0.707):
    """Filter as if the loop had been playing before: run over it twice and keep the second pass."""
    out = ms.filtered(signal + signal, kind, freq, q)
    return out[len(signal):]


def compose():
    rng = random.Random(SEED)
    n = int(LENGTH * RATE)
    pad = [0.0] * n
    box = [0.0] * n
    bass = [0.0] * n
    tune = [0.0] * n
    note = ms.note

    for bar in range(8):
        root, tones = CHORDS[bar % 4]
        at = bar * BAR
        # The pad swells in and lets go under the next chord.
        for name in tones:
            f = note(name)
            for detune, gain in ((0.998, 0.5), (1.002, 0.5)):
                pad_note = sine_note(f * detune, BAR + 2.0, ((1.0, 1.0), (2.0, 0.12)),
                                     attack=1.2, release=2.0, hold=BAR - 1.2, phase=rng.random() * TAU)
                add_wrapped(pad, [v * gain for v in pad_note], at)
        bass_note = sine_note(note(root), BAR, ((1.0, 1.0), (2.0, 0.2)), attack=0.04, release=2.6, hold=0.6)
        add_wrapped(bass, bass_note, at)
        # The music box: one octave up, gently uneven in loudness.
        for step, k in enumerate(ARPEGGIO):
            if k is None:
                continue
            f = note(tones[k]) * 2.0
            g = rng.uniform(0.55, 0.85) * (1.0 if step == 0 else 0.8)
            add_wrapped(box, [v * g for v in pluck(f, 1.6, rng)], at + step * BEAT / 2.0)

    for beat, name, beats in TUNE:
        seconds = beats * BEAT
        line = sine_note(note(name), seconds + 1.2, ((1.0, 1.0), (2.0, 0.08), (3.0, 0.03)),
                         attack=0.06, release=1.1, hold=max(0.0, seconds - 0.3), vibrato=0.0015)
        add_wrapped(tune, line, 4 * BAR + beat * BEAT)

    pad = filtered_loop(pad, "low", 1800.0)
    box = filtered_loop(box, "low", 5000.0)
    tune = filtered_loop(tune, "low", 3500.0)
    mix = [0.30 * p + 0.22 * b + 0.30 * s + 0.20 * t for p, b, s, t in zip(pad, box, bass, tune)]
    mix = filtered_loop(mix, "high", 30.0)
    peak = max(abs(v) for v in mix) or 1.0
    gain = (10.0 ** (PEAK_DBFS / 20.0)) / peak
    return [v * gain for v in mix]


def main(argv):
    here = os.path.dirname(os.path.abspath(__file__))
    out_dir = argv[0] if argv else os.path.join(here, "..", "..", "assets", "audio")
    os.makedirs(out_dir, exist_ok=True)
    signal = compose()
    path = os.path.join(out_dir, "music_loop.wav")
    ms.write_wav(path, signal)
    print("make_music: music_loop.wav %.3f s" % (len(signal) / RATE))
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
