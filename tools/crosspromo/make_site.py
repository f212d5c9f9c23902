#!/usr/bin/env python3
"""Writes a sample cross-promotion list and banner pictures into site/, to serve with
   python3 -m http.server 8766 --bind 127.0.0.1 --directory tools/crosspromo/site"""
import os, struct, zlib

FONT = {  # 5x7 capitals
    'A': "01110 10001 10001 11111 10001 10001 10001", 'B': "11110 10001 11110 10001 10001 10001 11110",
    'C': "01111 10000 10000 10000 10000 10000 01111", 'D': "11110 10001 10001 10001 10001 10001 11110",
    'E': "11111 10000 11110 10000 10000 10000 11111", 'F': "11111 10000 11110 10000 10000 10000 10000",
    'G': "01111 10000 10000 10111 10001 10001 01111", 'H': "10001 10001 11111 10001 10001 10001 10001",
    'I': "11111 00100 00100 00100 00100 00100 11111", 'K': "10001 10010 11100 10010 10001 10001 10001",
    'L': "10000 10000 10000 10000 10000 10000 11111", 'M': "10001 11011 10101 10001 10001 10001 10001",
    'N': "10001 11001 10101 10011 10001 10001 10001", 'O': "01110 10001 10001 10001 10001 10001 01110",
    'P': "11110 10001 11110 10000 10000 10000 10000", 'R': "11110 10001 11110 10010 10001 10001 10001",
    'S': "01111 10000 01110 00001 00001 00001 11110", 'T': "11111 00100 00100 00100 00100 00100 00100",
    'U': "10001 10001 10001 10001 10001 10001 01110", 'W': "10001 10001 10001 10101 10101 11011 10001",
    'V': "10001 10001 10001 10001 10001 01010 00100",
    'Y': "10001 10001 01010 00100 00100 00100 00100", ' ': "00000 00000 00000 00000 00000 00000 00000",
    '!': "00100 00100 00100 00100 00100 00000 00100",
}

def banner(path, title, top, bottom, ink=(255, 255, 255)):
    w, h, s = 640, 100, 6
    px = [[None] * w for _ in range(h)]
    for y in range(h):
        t = y / (h - 1)
        c = tuple(int(top[i] + (bottom[i] - top[i]) * t) for i in range(3))
        for x in range(w): px[y][x] = c
    tw = len(title) * 6 * s - s
    x0, y0 = (w - tw) // 2, (h - 7 * s) // 2
    for n, ch in enumerate(title):
        rows = FONT[ch].split()
        for r, row in enumerate(rows):
            for col, bit in enumerate(row):
                if bit == '1':
                    for dy in range(s):
                        for dx in range(s): px[y0 + r * s + dy][x0 + (n * 6 + col) * s + dx] = ink
    raw = b''.join(b'\0' + bytes(v for p in row for v in p) for row in px)
    def chunk(t, d): return struct.pack('>I', len(d)) + t + d + struct.pack('>I', zlib.crc32(t + d) & 0xffffffff)
    data = b'\x89PNG\r\n\x1a\n' + chunk(b'IHDR', struct.pack('>IIBBBBB', w, h, 8, 2, 0, 0, 0)) + chunk(b'IDAT', zlib.compress(raw, 9)) + chunk(b'IEND', b'')
    with open(path, 'wb') as f: f.write(data)

here = os.path.dirname(os.path.abspath(__file__))
site = os.path.join(here, 'site')
os.makedirs(os.path.join(site, 'taigatrail', 'android'), exist_ok=True)
banner(os.path.join(site, 'snowrally.png'), 'SNOW RALLY', (40, 90, 160), (10, 30, 70))
banner(os.path.join(site, 'ferry.png'), 'RIVER FERRY!', (120, 80, 30), (60, 35, 10))
root = 'http://127.0.0.1:8766/'
with open(os.path.join(site, 'taigatrail', 'android', 'games.txt'), 'w', newline='') as f:
    f.write(f'{root}snowrally.png;com.taigatrail.snowrally\r\n{root}ferry.png,com.taigatrail.ferry,\n')
    f.write(f'{root}snowrally.png;com.taigatrail.game\n')
print('written', site)
