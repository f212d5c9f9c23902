#!/usr/bin/env python3
"""Draws the gear selector's two pictures: content/Images/dr1.png (forwards) and dr2.png (reverse)."""
import os, struct, zlib

N = 64


def png(path, pixels):
    raw = b"".join(b"\x00" + bytes(c for px in row for c in px) for row in pixels)
    def chunk(t, d):
        return struct.pack(">I", len(d)) + t + d + struct.pack(">I", zlib.crc32(t + d) & 0xFFFFFFFF)
    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", N, N, 8, 6, 0, 0, 0))
    data += chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(data)


def picture(up, colour):
    px = [[(0, 0, 0, 0)] * N for _ in range(N)]
    for y in range(N):
        for x in range(N):
            # A dark rounded plate.
            dx, dy = max(0, abs(x - 31.5) - 24), max(0, abs(y - 31.5) - 24)
            if dx * dx + dy * dy <= 49:
                px[y][x] = (40, 44, 40, 230)
    # An arrow: a triangle head and a shaft, pointing up (forwards) or down (reverse).
    for y in range(N):
        for x in range(N):
            yy = y if up else N - 1 - y
            head = 12 <= yy <= 32 and abs(x - 31.5) <= (yy - 12) * 0.9 + 1
            shaft = 32 < yy <= 52 and abs(x - 31.5) <= 6
            if head or shaft:
                px[y][x] = colour
    return px


def main():
    out = os.path.join(os.path.dirname(__file__), "..", "..", "content", "Images")
    os.makedirs(out, exist_ok=True)
    png(os.path.join(out, "dr1.png"), picture(True, (235, 235, 225, 255)))
    png(os.path.join(out, "dr2.png"), picture(False, (230, 80, 60, 255)))


if __name__ == "__main__":
    main()
