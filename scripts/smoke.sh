#!/usr/bin/env bash
# Smoke run of the desktop window: build, draw 120 frames of the front end under Xvfb, save the last
# frame and check that it is the front end asked for (SMOKE_FRONTEND, default action) and that it shows
# something (not one flat colour). Prints one result line; exits non-zero on any failure. Needs
# xvfb-run and a GL driver (scripts/setup.sh installs them).
set -uo pipefail
cd "$(dirname "$0")/.."

frontend=${SMOKE_FRONTEND:-action}
out=out/smoke.png
log=out/smoke.log
mkdir -p out
rm -f "$out"

fail() { echo "smoke: FAILED: $*"; [ -s "$log" ] && tail -n 20 "$log" | sed 's/^/  | /'; exit 1; }

command -v xvfb-run >/dev/null 2>&1 || fail "xvfb-run is not installed (run scripts/setup.sh)"

dotnet build src/Wristcade.Desktop -nologo -v quiet >"$log" 2>&1 || fail "build of src/Wristcade.Desktop failed"

xvfb-run -a -s "-screen 0 1280x1024x24" \
  dotnet run --no-build --project src/Wristcade.Desktop -- --frontend "$frontend" --frames 120 --screenshot "$out" \
  --prefs out/smoke-prefs.json --verbose >>"$log" 2>&1
code=$?
[ "$code" -eq 0 ] || fail "the app exited with code $code"
grep -qx "INFO front end: $frontend" "$log" || fail "the $frontend front end was asked for but not shown"
[ -s "$out" ] || fail "no screenshot at $out"

if command -v python3 >/dev/null 2>&1; then
  result=$(python3 - "$out" <<'PY'
import struct, sys, zlib
path = sys.argv[1]
data = open(path, 'rb').read()
if data[:8] != b'\x89PNG\r\n\x1a\n':
    print('not a PNG'); sys.exit(1)
pos, idat, w, h, ct, depth = 8, b'', 0, 0, 0, 0
while pos < len(data):
    n, = struct.unpack('>I', data[pos:pos + 4]); kind = data[pos + 4:pos + 8]; body = data[pos + 8:pos + 8 + n]; pos += 12 + n
    if kind == b'IHDR': w, h, depth, ct = struct.unpack('>IIBB', body[:10])
    elif kind == b'IDAT': idat += body
if depth != 8 or ct not in (2, 6):
    print(f'unexpected PNG format (depth {depth}, colour type {ct})'); sys.exit(1)
bpp = 3 if ct == 2 else 4
raw = zlib.decompress(idat); stride = w * bpp; prev = bytearray(stride); i = 0
colours = set(); lum_sum = lum_sq = 0.0; count = 0
for y in range(h):
    f = raw[i]; line = bytearray(raw[i + 1:i + 1 + stride]); i += 1 + stride
    for x in range(stride):
        a = line[x - bpp] if x >= bpp else 0; b = prev[x]; c = prev[x - bpp] if x >= bpp else 0
        if f == 1: line[x] = (line[x] + a) & 255
        elif f == 2: line[x] = (line[x] + b) & 255
        elif f == 3: line[x] = (line[x] + (a + b) // 2) & 255
        elif f == 4:
            p = a + b - c; pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
            line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
    prev = line
    if y % 4: continue
    for x in range(0, stride, bpp * 4):
        r, g, bl = line[x], line[x + 1], line[x + 2]
        colours.add((r >> 3, g >> 3, bl >> 3))
        l = 0.299 * r + 0.587 * g + 0.114 * bl; lum_sum += l; lum_sq += l * l; count += 1
mean = lum_sum / count; sd = max(0.0, lum_sq / count - mean * mean) ** 0.5
if len(colours) < 24 or sd < 8:
    print(f'{w}x{h} looks blank ({len(colours)} colours, brightness spread {sd:.1f})'); sys.exit(1)
print(f'{w}x{h}, {len(colours)} colours, brightness spread {sd:.1f}')
PY
) || fail "$out: $result"
else
  size=$(stat -c %s "$out")
  [ "$size" -gt 20000 ] || fail "$out is only $size bytes (python3 is missing for a closer look)"
  result="$size bytes (python3 missing: size checked only)"
fi
echo "smoke: ok: $frontend front end, $out $result"
