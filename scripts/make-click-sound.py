#!/usr/bin/env python3
"""Writes the menu's click sound, src/Veloria.Core/Resources/Sounds/Click.wav.

A soft, short tick: two decaying tones an octave apart with a brief noise transient on top, 16-bit mono at
48 kHz. Synthesised rather than recorded so the app ships no third-party audio; run it again to rebuild the
file exactly (the noise comes from a fixed seed)."""
import math
import random
import struct
import wave
from pathlib import Path

RATE = 48000
LENGTH = 0.035  # seconds
PEAK = 0.3  # about -10 dBFS: a click should sit under the music, not over it

out = Path(__file__).resolve().parent.parent / "src/Veloria.Core/Resources/Sounds/Click.wav"
noise = random.Random(8)
samples = []
for n in range(int(RATE * LENGTH)):
    t = n / RATE
    attack = min(1.0, t / 0.0004)  # no step at the start, which would pop
    body = math.exp(-t / 0.0045) * (0.7 * math.sin(2 * math.pi * 2300 * t) + 0.3 * math.sin(2 * math.pi * 1150 * t))
    transient = math.exp(-t / 0.0007) * (noise.random() * 2 - 1) * 0.35
    samples.append(attack * (body + transient))

scale = PEAK / max(abs(s) for s in samples)
with wave.open(str(out), "wb") as f:
    f.setnchannels(1)
    f.setsampwidth(2)
    f.setframerate(RATE)
    f.writeframes(b"".join(struct.pack("<h", round(s * scale * 32767)) for s in samples))
print(f"{out}: {len(samples)} samples")
