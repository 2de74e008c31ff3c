#!/usr/bin/env python3
"""Per-second RMS and peak (dBFS) of a raw s16le stereo 44.1 kHz recording, and the clipped-sample count."""
import array, math, sys

RATE = 44100
CLIP = 32767 * 10 ** (-0.1 / 20)  # -0.1 dBFS

def db(x):
    return 20 * math.log10(x) if x > 0 else float("-inf")

data = array.array("h")
with open(sys.argv[1], "rb") as f:
    data.frombytes(f.read())
if sys.byteorder != "little":
    data.byteswap()
per = RATE * 2
clipped = 0
print("second  rms_dBFS  peak_dBFS  clipped")
for s in range(len(data) // per):
    chunk = data[s * per:(s + 1) * per]
    sq = sum(v * v for v in chunk)
    peak = max(abs(v) for v in chunk)
    c = sum(1 for v in chunk if abs(v) >= CLIP)
    clipped += c
    print(f"{s + 1:6d}  {db(math.sqrt(sq / len(chunk)) / 32768):8.1f}  {db(peak / 32768):9.1f}  {c:7d}")
print(f"clipped samples (>= -0.1 dBFS): {clipped}")
