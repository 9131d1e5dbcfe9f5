#!/usr/bin/env python3
"""How far a soldier at about 30 m stands apart by value from the backdrop around him, in the window's picture.

Each case starts level 10 (seed 1, fixed frame time, so the soldiers walk the same way every run) at a viewpoint,
turns the view toward a soldier and takes a screenshot; a second run with --peaceful takes the same frame without
soldiers. The pixels that differ inside the soldier's projected outline (his health bar left out) are him; the
ring of pixels up to 4 px around them is his backdrop. Value is grey (0.299 R + 0.587 G + 0.114 B); the contrast
is |soldier - ring| / max(soldier, ring).

Build first (dotnet build DuskRaid.slnx -c Release), then run from the repository's root:
    python3 bench/soldier-contrast.py [--keep DIR]
"""
import argparse, json, math, os, subprocess, tempfile, zlib, struct
from concurrent.futures import ThreadPoolExecutor

EYE_HEIGHT, FOV = 1.75, 60.0
VIEWS = {'gate': ((0.0, -36.5), 0.0, 2.0), 'lamps': ((-1.5, 5.5), 18.0, 4.0)}
# (name, viewpoint, game time of the shot, where the soldier is expected: the trace's nearest soldier is taken)
CASES = [
    ('spawn view, on the lamp-lit road', 'gate', 24.0, (-19.4, -13.3)),
    ('the dark west yard by the barracks', 'lamps', 24.0, (-28.3, -8.8)),
    ('the east yard, against the ring wall', 'lamps', 35.7, (31.3, -2.6)),
]
MOUSE_DEGREES_PER_WINDOW = 128.0  # 1280 px at 0.1 degree a pixel

def png(path):
    data = open(path, 'rb').read()
    pos, idat, w = 8, b'', 0
    while pos < len(data):
        n, = struct.unpack('>I', data[pos:pos+4]); kind = data[pos+4:pos+8]; body = data[pos+8:pos+8+n]
        if kind == b'IHDR': w, h, depth, ctype = struct.unpack('>IIBB', body[:10])
        if kind == b'IDAT': idat += body
        pos += 12 + n
    bpp = 4 if ctype == 6 else 3
    raw = zlib.decompress(idat); stride = w * bpp
    out = bytearray(h * stride); prev = bytearray(stride)
    for y in range(h):
        f = raw[y*(stride+1)]; line = bytearray(raw[y*(stride+1)+1:(y+1)*(stride+1)])
        for x in range(stride):
            a = line[x-bpp] if x >= bpp else 0; b = prev[x]; c = prev[x-bpp] if x >= bpp else 0
            if f == 1: line[x] = (line[x] + a) & 255
            elif f == 2: line[x] = (line[x] + b) & 255
            elif f == 3: line[x] = (line[x] + (a + b) // 2) & 255
            elif f == 4:
                p = a + b - c; pa, pb, pc = abs(p-a), abs(p-b), abs(p-c)
                line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        out[y*stride:(y+1)*stride] = line; prev = line
    g = [[0.0]*w for _ in range(h)]; red = [[False]*w for _ in range(h)]
    for y in range(h):
        for x in range(w):
            i = y*stride + x*bpp; r, gg, bb = out[i], out[i+1], out[i+2]
            g[y][x] = 0.299*r + 0.587*gg + 0.114*bb; red[y][x] = r > gg + 60
    return g, red, w, h

def project(eye, yaw, pitch, p, w, h, fov=FOV):
    fy = (h/2) / math.tan(math.radians(fov/2))
    cy, sy = math.cos(math.radians(yaw)), math.sin(math.radians(yaw))
    d = [p[0]-eye[0], p[1]-eye[1], p[2]-eye[2]]
    depth = d[0]*sy + d[2]*cy; side = d[0]*cy - d[2]*sy
    cp, sp = math.cos(math.radians(pitch)), math.sin(math.radians(pitch))
    depth, up = depth*cp + d[1]*sp, d[1]*cp - depth*sp
    return w/2 + side/depth*fy, h/2 - up/depth*fy, depth

def measure(shot, peaceful, eye, yaw, pitch, feet):
    g, red, w, h = png(shot); g0, _, _, _ = png(peaceful)
    x0, yb, dist = project(eye, yaw, pitch, feet, w, h)
    _, yt, _ = project(eye, yaw, pitch, (feet[0], feet[1]+1.8, feet[2]), w, h)
    half = (yb - yt) * 0.4
    box = (int(x0-half), int(yt), int(x0+half)+1, int(yb+(yb-yt)*0.05)+1)
    mask = set()
    for y in range(max(box[1],0), min(box[3],h)):
        for x in range(max(box[0],0), min(box[2],w)):
            if abs(g[y][x]-g0[y][x]) > 8 and not red[y][x]: mask.add((x, y))
    ring = set()
    for (x, y) in mask:
        for dy in range(-4, 5):
            for dx in range(-4, 5):
                q = (x+dx, y+dy)
                if q not in mask and 0 <= q[0] < w and 0 <= q[1] < h and not red[q[1]][q[0]]: ring.add(q)
    s = sum(g[y][x] for x, y in mask)/max(len(mask),1); r = sum(g[y][x] for x, y in ring)/max(len(ring),1)
    return dict(dist=round(dist,1), px=len(mask), box_h=round(yb-yt), soldier=round(s,1), ring=round(r,1),
                contrast=round(abs(s-r)/max(s,r,1e-6),3))


def run(out, view, at, turn, peaceful, shot=True):
    script = os.path.join(out, 'shot.script')
    with open(script, 'w') as f:
        f.write(f"at 1 move {turn / MOUSE_DEGREES_PER_WINDOW:.5f} 0\n")
        if shot: f.write(f"at {at} screenshot {out}/shot.png\n")
        f.write(f"at {at + 0.3} quit\n")
    cmd = ['xvfb-run', '-a', '-s', '-screen 0 1280x720x24', 'dotnet', 'run', '--project', 'src/Game.Desktop', '-c', 'Release',
           '--no-build', '--', '--scene', 'NightP5', '--level', '10', '--seed', '1', '--dt', '0.0333', '--view', view,
           '--script', script, '--enemy-trace', f'{out}/trace.jsonl', '--data-dir', f'{out}/data'] + (['--peaceful'] if peaceful else [])
    subprocess.run(cmd, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, check=True)


def moment(trace, eye, near, at):
    """The trace's time closest to the case's own when a soldier stands within 4 m of the expected place, about
    30 m from the eye (26 to 36), with his head in the player's sight: the soldiers' ways change as their tactics do, so the
    moment is looked up in a first run rather than fixed."""
    best = None
    for line in open(trace):
        d = json.loads(line)
        for e in d['enemies']:
            if math.hypot(e['x'] - near[0], e['z'] - near[1]) > 4 or not e.get('headSeen'): continue
            if not 26 <= math.hypot(e['x'] - eye[0], e['z'] - eye[1]) <= 36: continue
            if best is None or abs(d['gameTime'] - at) < abs(best - at): best = d['gameTime']
    return round(best + 1/30, 3) if best is not None else at


def soldier_at(trace, at, near):
    best = None
    for line in open(trace):
        d = json.loads(line)
        if best is None or abs(d['gameTime'] - at) < abs(best['gameTime'] - at): best = d
    return min(((e['x'], e['y'], e['z']) for e in best['enemies']), key=lambda p: math.hypot(p[0] - near[0], p[2] - near[1]))


def case(root, i, c):
    name, view, at, near = c
    (px, pz), yaw, pitch = VIEWS[view]
    turn = math.degrees(math.atan2(near[0] - px, near[1] - pz)) - yaw
    dirs = [os.path.join(root, f'{i}-{k}') for k in ('fight', 'peaceful')]
    for d in dirs + [dirs[0] + '-probe']: os.makedirs(d, exist_ok=True)
    run(dirs[0] + '-probe', view, 45.0, turn, False, shot=False)
    at = moment(os.path.join(dirs[0] + '-probe', 'trace.jsonl'), (px, pz), near, at)
    with ThreadPoolExecutor(2) as pool:
        list(pool.map(lambda a: run(*a), [(dirs[0], view, at, turn, False), (dirs[1], view, at, turn, True)]))
    feet = soldier_at(os.path.join(dirs[0], 'trace.jsonl'), at, near)
    r = measure(os.path.join(dirs[0], 'shot.png'), os.path.join(dirs[1], 'shot.png'), (px, EYE_HEIGHT, pz), yaw + turn, pitch, feet)
    return name + f' ({at:.1f} s)', r


if __name__ == '__main__':
    ap = argparse.ArgumentParser()
    ap.add_argument('--keep', help='keep the screenshots in this folder')
    a = ap.parse_args()
    root = a.keep or tempfile.mkdtemp()
    with ThreadPoolExecutor(3) as pool:
        results = list(pool.map(lambda ic: case(root, *ic), enumerate(CASES)))
    print(f"{'place':44} {'dist m':>6} {'pixels':>6} {'soldier':>7} {'ring':>6} {'contrast':>8}")
    for name, r in results:
        print(f"{name:44} {r['dist']:6.1f} {r['px']:6d} {r['soldier']:7.1f} {r['ring']:6.1f} {r['contrast']:8.3f}")
