#!/usr/bin/env python3
"""Writes the progress tick: a 30 ms 1.5 kHz sine with a fast exponential decay and a short
fade-in against clicks, 16-bit mono PCM at 22050 Hz, to ../assets/Sounds/progress_sample.wav."""
import math
import os
import struct
import wave

RATE = 22050
LENGTH = 0.030
FREQUENCY = 1500.0
DECAY = 120.0       # per second: the tick is at about 3 % of its level at the end
FADE_IN = 0.001     # seconds
PEAK = 0.6

def samples():
    n = int(RATE * LENGTH)
    for i in range(n):
        t = i / RATE
        envelope = math.exp(-DECAY * t) * min(1.0, t / FADE_IN)
        yield int(round(PEAK * 32767 * envelope * math.sin(2 * math.pi * FREQUENCY * t)))

def main():
    here = os.path.dirname(os.path.abspath(__file__))
    out = os.path.join(here, "..", "assets", "Sounds", "progress_sample.wav")
    with wave.open(out, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", s) for s in samples()))
    print(os.path.normpath(out))

if __name__ == "__main__":
    main()
