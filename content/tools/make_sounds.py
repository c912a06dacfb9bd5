#!/usr/bin/env python3
"""Writes the shared UI and rifle sounds of the sound controller, 16-bit mono PCM at 22050 Hz,
to ../assets/Sounds/:

  button_click.wav  a 45 ms click: a 2.4 kHz blip over a short burst of filtered noise
  coin_chime.wav    a 0.45 s two-note chime (B5 then E6) with a bell-like overtone
  rifle_shot.wav    a 0.7 s shot: a noise crack, a low thump and a darkening tail
  rifle_reload.wav  a 0.5 s bolt cycle: a click, a metal slide and a heavier clack

Everything is synthesised here from sines and seeded noise, so running the script again gives
the same files byte for byte."""
import math
import os
import random
import struct
import wave

RATE = 22050


def silence(seconds):
    return [0.0] * int(RATE * seconds)


def mix(target, source, at=0.0, gain=1.0):
    start = int(RATE * at)
    if len(target) < start + len(source):
        target.extend([0.0] * (start + len(source) - len(target)))
    for i, s in enumerate(source):
        target[start + i] += s * gain
    return target


def sine(freq, seconds, decay, attack=0.002, phase=0.0):
    n = int(RATE * seconds)
    out = []
    for i in range(n):
        t = i / RATE
        env = math.exp(-decay * t) * min(1.0, t / attack)
        out.append(env * math.sin(2 * math.pi * freq * t + phase))
    return out


def noise(seconds, decay, seed, cutoff, attack=0.001):
    """Seeded white noise through a one-pole low-pass at `cutoff` Hz, with an exponential decay."""
    rng = random.Random(seed)
    n = int(RATE * seconds)
    a = 1.0 - math.exp(-2 * math.pi * cutoff / RATE)
    y = 0.0
    out = []
    for i in range(n):
        t = i / RATE
        y += a * (rng.uniform(-1.0, 1.0) - y)
        env = math.exp(-decay * t) * min(1.0, t / attack)
        out.append(env * y)
    return out


def darkening_noise(seconds, decay, seed, start_cutoff, end_cutoff):
    """Noise whose low-pass closes from `start_cutoff` to `end_cutoff` over its length."""
    rng = random.Random(seed)
    n = int(RATE * seconds)
    y = 0.0
    out = []
    for i in range(n):
        t = i / RATE
        cutoff = start_cutoff * (end_cutoff / start_cutoff) ** (i / n)
        a = 1.0 - math.exp(-2 * math.pi * cutoff / RATE)
        y += a * (rng.uniform(-1.0, 1.0) - y)
        out.append(math.exp(-decay * t) * y)
    return out


def normalise(samples, peak):
    top = max(abs(s) for s in samples) or 1.0
    return [s * peak / top for s in samples]


def click():
    out = silence(0.045)
    mix(out, sine(2400.0, 0.045, 140.0, attack=0.0008), gain=0.8)
    mix(out, noise(0.02, 260.0, seed=1, cutoff=5000.0), gain=0.5)
    return normalise(out, 0.55)


def coin():
    out = silence(0.45)
    for at, freq in ((0.0, 987.77), (0.075, 1318.51)):
        mix(out, sine(freq, 0.45 - at, 9.0, attack=0.003), at, 0.7)
        mix(out, sine(freq * 2.76, 0.2, 22.0, attack=0.002), at, 0.2)  # the bell's inharmonic partial
    return normalise(out, 0.6)


def shot():
    out = silence(0.7)
    mix(out, noise(0.06, 45.0, seed=2, cutoff=7000.0, attack=0.0005), gain=1.0)   # the crack
    mix(out, sine(62.0, 0.35, 11.0, attack=0.001), gain=0.9)                      # the thump
    mix(out, sine(110.0, 0.2, 20.0, attack=0.001), gain=0.4)
    mix(out, darkening_noise(0.7, 6.5, seed=3, start_cutoff=3000.0, end_cutoff=250.0), gain=0.6)
    return normalise(out, 0.85)


def metal(seed, cutoff, decay, ring):
    """One metallic contact: a noise tick with a short ringing partial."""
    out = noise(0.06, decay, seed=seed, cutoff=cutoff, attack=0.0005)
    mix(out, sine(ring, 0.06, decay * 0.8, attack=0.0005), gain=0.35)
    return out


def reload():
    out = silence(0.5)
    mix(out, metal(4, 6000.0, 120.0, 3150.0), 0.0, 0.7)            # the bolt unlocks
    slide = noise(0.12, 8.0, seed=5, cutoff=2500.0, attack=0.01)     # it slides back and forth
    mix(out, [s * (0.5 + 0.5 * math.sin(2 * math.pi * 28.0 * i / RATE)) for i, s in enumerate(slide)], 0.08, 0.35)
    mix(out, metal(6, 4500.0, 90.0, 2300.0), 0.24, 1.0)            # it closes with a clack
    mix(out, metal(7, 7000.0, 160.0, 3600.0), 0.31, 0.5)           # and locks
    return normalise(out, 0.7)


def write(folder, name, samples):
    path = os.path.join(folder, name)
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", int(round(max(-1.0, min(1.0, s)) * 32767))) for s in samples))
    print(os.path.normpath(path))


def main():
    here = os.path.dirname(os.path.abspath(__file__))
    folder = os.path.join(here, "..", "assets", "Sounds")
    os.makedirs(folder, exist_ok=True)
    write(folder, "button_click.wav", click())
    write(folder, "coin_chime.wav", coin())
    write(folder, "rifle_shot.wav", shot())
    write(folder, "rifle_reload.wav", reload())


if __name__ == "__main__":
    main()
