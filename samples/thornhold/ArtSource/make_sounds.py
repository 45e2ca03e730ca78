#!/usr/bin/env python3
"""Generates the sample's music and march sound into Assets/BundleResources/audio (run from samples/thornhold).

The music is an eight-second loop that ends where it begins (every note fades out before the loop's
end), written as WAV and encoded to OGG by sox. The click is made by make_art.py."""
import math, os, random, struct, subprocess, tempfile, wave

AUDIO = "Assets/BundleResources/audio"
RATE = 22050

def write_wav(path, samples):
    with wave.open(path, "wb") as w:
        w.setnchannels(1); w.setsampwidth(2); w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", max(-32767, min(32767, int(s * 32767)))) for s in samples))

def note(freq, seconds, volume):
    n = int(seconds * RATE)
    out = []
    for i in range(n):
        t = i / RATE
        env = min(1.0, t / 0.02) * (1 - i / n) ** 2
        tone = math.sin(2 * math.pi * freq * t) + 0.3 * math.sin(4 * math.pi * freq * t)
        out.append(volume * env * tone)
    return out

def mix(track, at, sound):
    start = int(at * RATE)
    for i, s in enumerate(sound):
        track[(start + i) % len(track)] += s

def theme():
    # Four bars of a slow march in A minor: a bass note and an arpeggio per half bar.
    bars = [(110.0, [220.0, 261.6, 329.6]), (87.3, [174.6, 220.0, 261.6]),
            (98.0, [196.0, 246.9, 293.7]), (82.4, [164.8, 207.7, 246.9])]
    track = [0.0] * (8 * RATE)
    for bar, (bass, chord) in enumerate(bars):
        for half in range(2):
            at = bar * 2 + half
            mix(track, at, note(bass, 0.95, 0.25))
            for k, f in enumerate(chord + [chord[1]]):
                mix(track, at + k * 0.25, note(f, 0.24, 0.12))
    return track

def march():
    # Four drum steps: a falling low thump with a little noise.
    random.seed(3)
    track = [0.0] * int(0.8 * RATE)
    for step in range(4):
        for i in range(int(0.15 * RATE)):
            t = i / RATE
            env = math.exp(-t * 30)
            freq = 120 - 60 * t / 0.15
            s = env * (0.7 * math.sin(2 * math.pi * freq * t) + 0.15 * (random.random() * 2 - 1))
            track[int(step * 0.2 * RATE) + i] += s * 0.45
    return track

os.makedirs(AUDIO, exist_ok=True)
write_wav(f"{AUDIO}/march.wav", march())
with tempfile.TemporaryDirectory() as tmp:
    write_wav(f"{tmp}/theme.wav", theme())
    subprocess.run(["sox", f"{tmp}/theme.wav", "-C", "2", f"{AUDIO}/theme.ogg"], check=True)
