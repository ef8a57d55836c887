#!/usr/bin/env python3
"""Writes the block templates (content/Matrix/block-CODE/block-CODE-k.txt) from the room bodies
in rooms.txt: doors are stamped where each code opens, every pair of open doors is checked to join
(also with the block turned into a water, lava or acid pool when its bottom is closed), and the
passing rooms are written in the game's template format: ten lines of ten digits.

Run from this folder: python3 make_templates.py [--report]
"""
import os, sys, itertools
from reach import reach

HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.normpath(os.path.join(HERE, "..", "src", "Delvora.Game", "content", "Matrix"))
CODES = [format(i, "04b") for i in range(16)]
UP, RIGHT, DOWN, LEFT = range(4)
DOORS = {UP: [(0, c) for c in range(3, 7)], DOWN: [(9, c) for c in range(3, 7)],
         LEFT: [(r, 0) for r in range(2, 6)], RIGHT: [(r, 9) for r in range(2, 6)]}
LETTER = {"U": UP, "R": RIGHT, "D": DOWN, "L": LEFT}
PER_CODE = 6

def load_bodies():
    bodies, name, rows = [], None, []
    for line in open(os.path.join(HERE, "rooms.txt")):
        line = line.rstrip("\n")
        if line.startswith("#") and len(line) != 10 or not line.strip():
            continue
        if line.startswith("name "):
            name, rows = line[5:].strip(), []
            continue
        rows.append(line)
        if len(rows) == 10:
            assert all(len(r) == 10 for r in rows), name
            bodies.append((name, rows))
    return bodies

def mirror(rows):
    swap = {"L": "R", "R": "L", "l": "r", "r": "l"}
    return ["".join(swap.get(ch, ch) for ch in reversed(r)) for r in rows]

def stamp(rows, code):
    opens = [code[i] == "1" for i in range(4)]
    g = []
    for r, line in enumerate(rows):
        out = []
        for c, ch in enumerate(line):
            if ch in "URDL":
                out.append(0 if opens[LETTER[ch]] else 1)
            elif ch in "urdl":
                out.append(0 if opens[LETTER[ch.upper()]] else 1)
            elif ch == "#":
                out.append(1)
            elif ch == ".":
                out.append(0)
            else:
                out.append(int(ch))
        g.append(out)
    for side, cells in DOORS.items():
        for (r, c) in cells:
            assert (g[r][c] == 0) == opens[side], (rows, code, side)
    return g

# Where a side stays closed the rock grows into the room a little, in a bumpy line, so rooms of the
# same body differ with their codes and closed sides do not leave empty door niches.
THICKEN = {UP: [(1, c) for c in range(2, 8)], DOWN: [(8, c) for c in range(2, 8)],
           LEFT: [(r, 1) for r in range(1, 7)], RIGHT: [(r, 8) for r in range(1, 7)]}

def thicken(g, code, salt):
    g = [row[:] for row in g]
    for side, cells in THICKEN.items():
        if code[side] == "1":
            continue
        for i, (r, c) in enumerate(cells):
            if g[r][c] == 0 and (i * 5 + salt * 3 + side) % 7 < 4:
                g[r][c] = 1
    # round the room's corners
    for (r, c, a, b) in ((1, 1, (0, 1), (1, 0)), (1, 8, (0, 8), (1, 9)), (8, 1, (9, 1), (8, 0)), (8, 8, (9, 8), (8, 9))):
        if g[r][c] == 0 and g[a[0]][a[1]] == 1 and g[b[0]][b[1]] == 1 and (r + c + salt) % 3 != 0:
            g[r][c] = 1
    return g

def pool(g, h, liquid):
    g = [row[:] for row in g]
    def wall(r): g[r][0] = 1; g[r][9] = 1
    def fill(r): g[r] = [3 if v == 0 else v for v in g[r]]
    wall(8); fill(8); fill(9)
    if liquid == "Water":
        if h > 2.1: wall(7); fill(7)
        if h > 3.3: wall(6); fill(6)
        if h > 4.8: wall(5); fill(5)
    else:
        for j in (0, 2, 5, 8, 9): g[6][j] = 1
        wall(7); fill(7); fill(6)
        for i in (3, 4, 5): g[i] = [4] * 10
    return g

def padded(g, code):
    """The room inside a two-cell ring: solid, except the neighbour's side of each open door."""
    P = [[1] * 14 for _ in range(14)]
    for r in range(10):
        for c in range(10):
            P[r + 2][c + 2] = g[r][c]
    opens = [code[i] == "1" for i in range(4)]
    if opens[UP]:
        for r in (0, 1):
            for c in range(3, 7): P[r][c + 2] = 0
    if opens[DOWN]:
        for r in (12, 13):
            for c in range(3, 7): P[r][c + 2] = 0
    if opens[LEFT]:
        for r in range(2, 6):
            for c in (0, 1): P[r + 2][c] = 0
    if opens[RIGHT]:
        for r in range(2, 6):
            for c in (12, 13): P[r + 2][c] = 0
    return P

def entries(side):
    o = 2
    if side == LEFT: return [(5 + o, -1 + o, 0)]
    if side == RIGHT: return [(5 + o, 10 + o, 0)]
    if side == UP: return [(-1 + o, c + o, 0) for c in range(3, 7)]
    return [(9 + o, c + o, 1) for c in range(3, 7)]

def exited(side, states):
    o = 2
    for (r, c, up) in states:
        if side == LEFT and c == -1 + o and 2 + o <= r <= 5 + o: return True
        if side == RIGHT and c == 10 + o and 2 + o <= r <= 5 + o: return True
        if side == DOWN and r == 10 + o and 3 + o <= c <= 6 + o: return True
        if side == UP and r == -1 + o and 3 + o <= c <= 6 + o and up >= 1: return True
    return False

def centre_ok(g):
    return all(g[r][c] != 1 for r in range(3, 6) for c in range(3, 7))

def joins(g, code, deadly):
    P = padded(g, code)
    sides = [s for s in range(4) if code[s] == "1"]
    if code == "0000":  # the end block opens wherever a neighbour does: treat as fully open
        sides = [0, 1, 2, 3]
        P = padded(g, "1111")
    for a in sides:
        cells, states = reach(P, entries(a), deadly)
        for b in sides:
            if not exited(b, states):
                return False, f"door {a} does not reach door {b}"
        if code in ("0000", "1111"):
            if not any((r - 2, c - 2) in [(rr, cc) for rr in range(3, 7) for cc in (4, 5)] for (r, c) in cells):
                return False, f"door {a} does not reach the centre"
    if code == "1111":
        cells, states = reach(P, [(5 + 2, 5 + 2, 0), (5 + 2, 4 + 2, 0)], deadly)
        for b in sides:
            if not exited(b, states):
                return False, f"the centre does not reach door {b}"
    return True, ""

def variants(g, code):
    yield "plain", g, False
    if code[DOWN] == "0" and code != "0000":
        yield "water-low", pool(g, 3.0, "Water"), False
        yield "water-high", pool(g, 6.8, "Water"), False
        yield "lava", pool(g, 5.0, "Lava"), True

def main():
    report = "--report" in sys.argv
    bodies = load_bodies()
    kinds = []
    for name, rows in bodies:
        kinds.append((name, rows))
        m = mirror(rows)
        if m != rows:
            kinds.append((name + "-mirrored", m))
    total = 0
    for code in CODES:
        code_doors = code if code != "0000" else "1111"
        passing = []
        for salt, (name, rows) in enumerate(kinds):
            plain = stamp(rows, code_doors)
            if code in ("0000", "1111") and not centre_ok(plain):
                if report: print(code, name, "centre blocked")
                continue
            for g in (thicken(plain, code_doors, salt + CODES.index(code)), plain):
                ok = True
                for vname, vg, deadly in variants(g, code):
                    good, why = joins(vg, code, deadly)
                    if not good:
                        ok = False
                        if report: print(code, name, vname, why)
                        break
                if ok:
                    passing.append((name, g))
                    break
        # variety first: one per body before any mirrored twin, each code starting at another body
        # so that neighbouring codes do not all show the same rooms
        shift = (CODES.index(code) * 3) % max(1, len(passing))
        passing = passing[shift:] + passing[:shift]
        chosen, seen = [], set()
        for name, g in passing:
            base = name.replace("-mirrored", "")
            if base not in seen:
                chosen.append((name, g)); seen.add(base)
        for name, g in passing:
            if len(chosen) >= PER_CODE: break
            if (name, g) not in chosen: chosen.append((name, g))
        chosen = chosen[:PER_CODE]
        print(f"{code}: {len(passing)} pass, writing {len(chosen)}: {', '.join(n for n, _ in chosen)}")
        folder = os.path.join(OUT, "block-" + code)
        os.makedirs(folder, exist_ok=True)
        for f in os.listdir(folder):
            os.remove(os.path.join(folder, f))
        for k, (name, g) in enumerate(chosen):
            with open(os.path.join(folder, f"block-{code}-{k}.txt"), "w") as f:
                f.write("\n".join("".join(str(v) for v in row) for row in g) + "\n")
        total += len(chosen)
    print("templates:", total)

if __name__ == "__main__":
    main()
