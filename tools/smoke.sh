#!/usr/bin/env bash
# Smoke test of the real executable: run it under Xvfb for 120 frames, write a screenshot and
# check the PNG has the window's size and is a picture (many distinct colours), not a blank frame.
# The game scene runs portrait and landscape (the world must fill the landscape window: the
# island goes on beside the centred portrait column of the HUD, no plain bars), and both
# showcases portrait.
# Usage: tools/smoke.sh [Debug|Release]   Exits non-zero with one line on failure.
set -uo pipefail
cd "$(dirname "$0")/.."
config="${1:-Debug}"
exe="${VELMORA_SMOKE_EXE:-src/Velmora.Desktop/bin/$config/net10.0/Velmora.Desktop}"

fail() { echo "smoke: FAIL: $*"; exit 1; }

if [ ! -x "$exe" ]; then
  dotnet build src/Velmora.Desktop -c "$config" -v quiet -nologo >/tmp/velmora-smoke-build.log 2>&1 \
    || fail "the desktop project does not build (see /tmp/velmora-smoke-build.log)"
fi

runner=()
if command -v xvfb-run >/dev/null 2>&1; then
  runner=(xvfb-run -a -s "-screen 0 1280x1024x24")
elif [ -z "${DISPLAY:-}" ]; then
  fail "no display and no xvfb-run (apt-get install xvfb xauth)"
fi

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# run NAME WxH [FLAGS...]: runs the executable at that size and leaves $work/NAME.png
run() {
  local name=$1 size=$2
  shift 2
  timeout 180 "${runner[@]}" "$exe" --frames 120 --fixed-step --size "$size" "$@" \
    --data-dir "$work/data" --screenshot "$work/$name.png" >"$work/$name.log" 2>&1
  local rc=$?
  if [ $rc -ne 0 ]; then
    local last
    last=$(grep -v '^[[:space:]]*$' "$work/$name.log" | tail -1)
    fail "the $size run exited with code $rc: ${last:-(no output)}"
  fi
  [ -s "$work/$name.png" ] || fail "the $size run wrote no screenshot"
}

run portrait 540x960
run landscape 1200x700
run showcase 540x960 --showcase
run widgets 540x960 --showcase ui

python3 - "$work/portrait.png" 540 960 "$work/landscape.png" 1200 700 "$work/showcase.png" "$work/widgets.png" <<'PY'
import struct, sys, zlib

def read_png(path):
    data = open(path, "rb").read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise SystemExit(f"smoke: FAIL: {path} is not a PNG")
    pos, idat, header = 8, [], None
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            header = struct.unpack(">IIBBBBB", body)
        elif kind == b"IDAT":
            idat.append(body)
        pos += 12 + length
    width, height, depth, colour, _, _, interlace = header
    channels = {2: 3, 6: 4, 0: 1, 4: 2}.get(colour)
    if depth != 8 or channels is None or interlace:
        raise SystemExit(f"smoke: FAIL: {path}: unexpected PNG format (depth {depth}, colour type {colour})")
    raw = zlib.decompress(b"".join(idat))
    stride = width * channels
    rows, prev = [], bytearray(stride)
    for y in range(height):
        f = raw[y * (stride + 1)]
        line = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for i in range(stride):
            a = line[i - channels] if i >= channels else 0
            b = prev[i]
            c = prev[i - channels] if i >= channels else 0
            if f == 1: line[i] = (line[i] + a) & 255
            elif f == 2: line[i] = (line[i] + b) & 255
            elif f == 3: line[i] = (line[i] + (a + b) // 2) & 255
            elif f == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(bytes(line))
        prev = line
    pixel = lambda x, y: rows[y][x * channels:x * channels + min(channels, 3)]
    return width, height, pixel

def check(path, want_w, want_h, least):
    w, h, pixel = read_png(path)
    if (w, h) != (want_w, want_h):
        raise SystemExit(f"smoke: FAIL: {path} is {w}x{h}, the window is {want_w}x{want_h}")
    colours = {pixel(x, y) for y in range(0, h, 2) for x in range(0, w, 2)}
    if len(colours) < least:
        raise SystemExit(f"smoke: FAIL: {path} has only {len(colours)} distinct colours; the frame looks blank")
    return w, h, pixel, len(colours)

# The game's first frames show the island, the board and the HUD; the showcase has every kind of thing.
pw, ph, _, pc = check(sys.argv[1], int(sys.argv[2]), int(sys.argv[3]), 500)
lw, lh, pixel, lc = check(sys.argv[4], int(sys.argv[5]), int(sys.argv[6]), 500)
_, _, _, sc = check(sys.argv[7], 540, 960, 500)
_, _, _, wc = check(sys.argv[8], 540, 960, 300)
area = round(lh * 9 / 16)
left = (lw - area) // 2
# Beside the column the world goes on: each side strip is a picture of its own, not a bar.
for name, xs in (("left", range(0, left - 1, 3)), ("right", range(left + area + 1, lw, 3))):
    side = {pixel(x, y) for x in xs for y in range(0, lh, 3)}
    if len(side) < 200:
        raise SystemExit(f"smoke: FAIL: the landscape window's {name} side has only {len(side)} colours; the world does not fill the window")
inside = {pixel(x, y) for x in range(left + 2, left + area - 2, 3) for y in range(0, lh, 3)}
if len(inside) < 500:
    raise SystemExit(f"smoke: FAIL: the landscape game area ({area} px wide at x={left}) looks empty")
print(f"smoke: ok: {pw}x{ph} with {pc} colours; {lw}x{lh} with the world across the window and a centred {area}x{lh} column; showcase with {sc} colours; widget showcase with {wc} colours")
PY
