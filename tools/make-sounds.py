#!/usr/bin/env python3
"""Synthesises the game's sound effects and its quiet ambient loop into src/EmberHollow.Game/content/sounds/.

Everything is made here from sine waves and seeded noise, so the files carry no licence but the game's own.
Run it again after changing a sound; the WAV files it writes are committed, so the build never needs it.
Python 3 standard library only.
"""
import math
import os
import random
import struct
import wave

RATE = 22050
OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "src", "EmberHollow.Game", "content", "sounds")


def tone(freq, start, length, gain, decay, total, buf, partials=((1, 1.0),)):
    """Adds a decaying tone (with overtones) into buf from `start` seconds for `length` seconds."""
    s0 = int(start * RATE)
    n = int(length * RATE)
    attack = max(1, int(0.004 * RATE))
    for i in range(n):
        if s0 + i >= len(buf):
            break
        t = i / RATE
        env = min(1.0, i / attack) * math.exp(-t * decay)
        v = sum(a * math.sin(2 * math.pi * freq * k * t) for k, a in partials)
        buf[s0 + i] += gain * env * v


def write(name, buf, peak=0.8):
    top = max(1e-9, max(abs(x) for x in buf))
    scale = peak / top
    # A few milliseconds of fade at both ends: no click when an effect starts or is cut.
    fade = int(0.003 * RATE)
    frames = bytearray()
    for i, x in enumerate(buf):
        f = min(1.0, i / fade, (len(buf) - 1 - i) / fade) if fade else 1.0
        frames += struct.pack("<h", int(max(-1.0, min(1.0, x * scale * f)) * 32767))
    os.makedirs(OUT, exist_ok=True)
    with wave.open(os.path.join(OUT, name + ".wav"), "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(bytes(frames))


def effect(seconds):
    return [0.0] * int(seconds * RATE)


bell = ((1, 1.0), (2.76, 0.35), (5.4, 0.12))
soft = ((1, 1.0), (2, 0.25), (3, 0.08))

# collect: two bright coin clinks
b = effect(0.28)
tone(1568, 0.00, 0.25, 0.7, 22, 0, b, bell)
tone(2093, 0.05, 0.22, 0.5, 26, 0, b, bell)
write("collect", b, 0.7)

# buy: a short rising pair
b = effect(0.30)
tone(659, 0.00, 0.14, 0.8, 18, 0, b, soft)
tone(988, 0.09, 0.20, 0.8, 14, 0, b, soft)
write("buy", b, 0.7)

# milestone: a bright arpeggio up the major chord
b = effect(0.75)
for i, f in enumerate((523.25, 659.25, 783.99, 1046.5)):
    tone(f, i * 0.08, 0.55 - i * 0.05, 0.8, 6, 0, b, bell)
write("milestone", b, 0.8)

# claim: a chord swell with sparkles on top
b = effect(1.0)
for f in (392.0, 493.88, 587.33):
    tone(f, 0.0, 0.95, 0.5, 3.5, 0, b, soft)
rnd = random.Random(7)
for i in range(7):
    tone(rnd.choice((1568, 1760, 2093, 2349)), 0.1 + i * 0.09, 0.25, 0.25, 18, 0, b, bell)
write("claim", b, 0.8)

# refused: a soft low falling pair, a gentle "no"
b = effect(0.32)
tone(233.08, 0.00, 0.14, 0.9, 12, 0, b, ((1, 1.0), (3, 0.3), (5, 0.12)))
tone(174.61, 0.12, 0.20, 0.9, 10, 0, b, ((1, 1.0), (3, 0.3), (5, 0.12)))
write("refused", b, 0.6)

# achievement: a little fanfare (two quick notes, then a held chord with a bell on top)
b = effect(1.2)
tone(523.25, 0.00, 0.16, 0.7, 10, 0, b, soft)
tone(659.25, 0.12, 0.16, 0.7, 10, 0, b, soft)
for f in (523.25, 659.25, 783.99, 1046.5):
    tone(f, 0.26, 0.9, 0.45, 3.2, 0, b, soft)
tone(2093, 0.30, 0.6, 0.3, 7, 0, b, bell)
write("achievement", b, 0.8)

# ambient: eight seconds that loop without a seam - a low warm chord that breathes, and a hearth's crackle.
# Every frequency makes whole cycles in the loop, and the breathing makes whole periods.
RATE = 11025   # nothing in it needs more, and it halves the file
seconds = 8
n = seconds * RATE
b = [0.0] * n
chord = (110.0, 164.875, 220.0, 277.25)   # A2 E3 A3 C#4, rounded to whole cycles in 8 s
for k, f in enumerate(chord):
    f = round(f * seconds) / seconds
    depth, period = 0.35, seconds / (1 + k % 2)
    for i in range(n):
        t = i / RATE
        breath = 1 - depth + depth * math.sin(2 * math.pi * t / period + k)
        b[i] += 0.25 * breath * math.sin(2 * math.pi * f * t)
rnd = random.Random(11)
for _ in range(70):
    at = rnd.randrange(0, n - 400)
    amp = rnd.uniform(0.05, 0.25)
    state = 0.0
    for j in range(300):
        # a short burst of smoothed noise: one ember popping
        state = 0.6 * state + 0.4 * rnd.uniform(-1, 1)
        b[at + j] += amp * state * math.exp(-j / 40)
write("ambient", b, 0.35)
print("sounds written to", os.path.normpath(OUT))
