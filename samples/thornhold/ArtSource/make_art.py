#!/usr/bin/env python3
"""Generates the sample's images and sound into Assets/BundleResources (run from samples/thornhold)."""
import math, os, struct, wave, zlib

ROOT = "Assets/BundleResources"

def png(path, w, h, pixel):
    rows = b"".join(b"\0" + b"".join(bytes(pixel(x, y)) for x in range(w)) for y in range(h))
    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)
    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0)) \
        + chunk(b"IDAT", zlib.compress(rows, 9)) + chunk(b"IEND", b"")
    os.makedirs(os.path.dirname(path), exist_ok=True)
    open(path, "wb").write(data)

def shield(color):
    def pixel(x, y):
        cx, cy = x - 31.5, y - 28
        inside = abs(cx) < 26 and (cy < 8 or abs(cx) < 26 - (cy - 8) * 0.9)
        edge = inside and (abs(cx) > 22 or cy < -24)
        if not inside:
            return (0, 0, 0, 0)
        return (250, 230, 170, 255) if edge else color + (255,)
    return pixel

def ground(x, y):
    n = (x * 7 + y * 13 + (x * y) % 11) % 23
    return (60 + n, 110 + n * 2, 50 + n, 255)

def button(x, y):
    border = x < 3 or y < 3 or x > 124 or y > 44
    return (240, 200, 90, 255) if border else (120, 70, 30, 255)

png(f"{ROOT}/atlas/units/knight.png", 64, 64, shield((40, 80, 200)))
png(f"{ROOT}/atlas/units/archer.png", 64, 64, shield((40, 160, 60)))
png(f"{ROOT}/atlas/units/castle.png", 64, 64, shield((150, 40, 40)))
png(f"{ROOT}/atlas/ui/button.png", 128, 48, button)
png(f"{ROOT}/textures/ground.png", 128, 128, ground)

os.makedirs(f"{ROOT}/audio", exist_ok=True)
with wave.open(f"{ROOT}/audio/click.wav", "wb") as w:
    w.setnchannels(1); w.setsampwidth(2); w.setframerate(22050)
    frames = bytearray()
    for i in range(2205):
        env = math.exp(-i / 400.0)
        frames += struct.pack("<h", int(12000 * env * math.sin(2 * math.pi * 880 * i / 22050)))
    w.writeframes(bytes(frames))
