#!/usr/bin/env python3
"""Writes the block templates (content/Matrix/block-CODE/block-CODE-k.txt).

Candidates for every code come from two sources: the hand-drawn room bodies of rooms.txt (doors
stamped where the code opens, also mirrored and with a bumpy rim on closed sides) and rooms grown
from a fixed seed per code (shelves, ledges, stalactites, floor bumps, wall bulges and notches
laid over a skeleton that keeps the doors' approaches open). Every candidate is then checked with
the game's own solver (`delvora-tools rooms-check`, the hero's real jumps, falls and wall jumps, in
plain, water and lava forms) and only passing rooms are written, hand-drawn ones first, up to
PER_CODE per code. The output is the same on every run.

Run from anywhere: python3 tools/make_templates.py [--report]
Needs the .NET SDK (it builds and runs src/Delvora.Tools).
"""
import os, sys, random, shutil, subprocess, tempfile

HERE = os.path.dirname(os.path.abspath(__file__))
REPO = os.path.normpath(os.path.join(HERE, ".."))
OUT = os.path.join(REPO, "src", "Delvora.Game", "content", "Matrix")
TOOLS = os.path.join(REPO, "src", "Delvora.Tools")
CODES = [format(i, "04b") for i in range(16)]
UP, RIGHT, DOWN, LEFT = range(4)
DOORS = {UP: [(0, c) for c in range(3, 7)], DOWN: [(9, c) for c in range(3, 7)],
         LEFT: [(r, 0) for r in range(2, 6)], RIGHT: [(r, 9) for r in range(2, 6)]}
LETTER = {"U": UP, "R": RIGHT, "D": DOWN, "L": LEFT}
PER_CODE = 24
GROWN = 260  # grown candidates tried per code
# The start and end rooms keep their centre for the portal and are held to every join of a crossing,
# so few grown ones pass: more are tried.
GROWN_PORTAL = 2000
PORTAL = ("0000", "1111")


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
    for line in rows:
        out = []
        for ch in line:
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
    for (r, c, a, b) in ((1, 1, (0, 1), (1, 0)), (1, 8, (0, 8), (1, 9)), (8, 1, (9, 1), (8, 0)), (8, 8, (9, 8), (8, 9))):
        if g[r][c] == 0 and g[a[0]][a[1]] == 1 and g[b[0]][b[1]] == 1 and (r + c + salt) % 3 != 0:
            g[r][c] = 1
    return g


def doors_ok(g, code):
    opens = [code[i] == "1" for i in range(4)]
    if any(g[9][c] != 1 for c in (0, 1, 2, 7, 8, 9)):
        return False  # the floor row keeps a pool's liquid off the room below (see held)
    for side, cells in DOORS.items():
        for (r, c) in cells:
            if (g[r][c] != 1) != opens[side]:
                return False
    for side, col in ((LEFT, 0), (RIGHT, 9)):
        if opens[side] and g[6][col] != 1:
            return False
    return True


def portal_ok(g):
    """The start and end rooms: the centre open for the hero and the portal, a floor under it."""
    if any(g[r][c] == 1 for r in range(2, 6) for c in range(3, 7)):
        return False
    return g[6][4] == 1 and g[6][5] == 1


# ----- grown rooms

def grow(code, rng):
    """A room grown at random over a skeleton that keeps every door's approach open."""
    opens = [code[i] == "1" for i in range(4)]
    portal = code in PORTAL
    g = [[1] * 10 for _ in range(10)]
    for r in range(1, 9):
        for c in range(1, 9):
            g[r][c] = 0
    keep = set()
    if opens[UP]:
        for c in range(3, 7):
            g[0][c] = 0
        keep |= {(1, c) for c in range(2, 8)}
    if opens[DOWN]:
        for c in range(3, 7):
            g[9][c] = 0
        keep |= {(r, c) for r in (7, 8) for c in range(1, 9)}
    for side, col, inner in ((LEFT, 0, 1), (RIGHT, 9, 8)):
        if opens[side]:
            for r in range(2, 6):
                g[r][col] = 0
                keep.add((r, inner))
            g[6][inner] = 1  # the floor inside the sill (the neighbour's run-up)
    if portal:
        keep |= {(r, c) for r in range(2, 6) for c in range(3, 7)}

    def put(r, c):
        if 1 <= r <= 8 and 1 <= c <= 8 and (r, c) not in keep:
            g[r][c] = 1

    # A shelf across the room, with gaps, over a lower chamber (most rooms), or none.
    if portal:
        g[6][4] = g[6][5] = 1
        for c in (1, 2, 7, 8):
            if rng.random() < 0.6:
                put(6, c)
    elif rng.random() < 0.6:
        row = rng.choice([5, 6, 6, 6])
        gaps = set()
        for _ in range(rng.choice([1, 2, 2, 3])):
            at = rng.randint(1, 7)
            gaps |= {at, at + 1}
        for c in range(1, 9):
            if c not in gaps:
                put(row, c)
    # Ledges.
    for _ in range(rng.randint(1, 4)):
        r = rng.randint(2, 7)
        c = rng.randint(1, 8)
        for k in range(rng.choice([1, 2, 2, 3])):
            put(r, c + k)
    # A launch ledge under the upper door (the room above is three cells up from it).
    if opens[UP] and rng.random() < 0.8:
        c = rng.choice([2, 3, 6, 7])
        for k in range(rng.choice([1, 2])):
            cc = c + (k if c < 5 else -k)
            if 1 <= cc <= 8 and (2, cc) not in keep:
                g[2][cc] = 1
    # Stalactites and floor bumps.
    for _ in range(rng.randint(0, 3)):
        c = rng.randint(1, 8)
        for r in range(1, 1 + rng.choice([1, 1, 2])):
            put(r, c)
    if not opens[DOWN]:
        for _ in range(rng.randint(0, 3)):
            put(8, rng.randint(1, 8))
    # Wall bulges and notches break the rhythm of the walls between rooms.
    for r in (1, 7, 8):
        for c in (1, 8):
            if rng.random() < 0.25:
                put(r, c)
    # Notches in the walls between rooms (two notches side by side make a window to the next room).
    for r in (1, 7, 8):
        for c in (0, 9):
            # Not beside the pocket over a lower door: the room below climbs into it along its walls.
            if rng.random() < 0.3 and g[r][1 if c == 0 else 8] == 0 and not (opens[DOWN] and r in (7, 8)):
                g[r][c] = 0
    for c in (1, 2, 7, 8):
        if rng.random() < 0.2 and g[1][c] == 0:
            g[0][c] = 0
    # Nooks for breakables and extra keys: open cells over rock.
    for _ in range(rng.randint(5, 9)):
        r, c = rng.randint(2, 8), rng.randint(1, 8)
        if g[r][c] == 0 and g[r + 1][c] == 1 and (r, c) not in keep:
            g[r][c] = 2
    return g


# ----- weathered walls

def held(code):
    """The cells the door contracts and the portal hold: they keep what they are."""
    opens = [code[i] == "1" for i in range(4)]
    # The floor row stays whole: a pool's liquid fills it (only the side rows it floods are walled),
    # and the top row of the room below may open under it, so it is all that keeps them apart.
    cells = {(9, c) for c in range(10)}
    for side, cells_ in DOORS.items():
        cells |= set(cells_)
    for side, col, inner in ((LEFT, 0, 1), (RIGHT, 9, 8)):
        if opens[side]:
            cells |= {(r, inner) for r in range(2, 7)} | {(6, col)}
    if opens[UP]:
        cells |= {(1, c) for c in range(2, 8)}
    if opens[DOWN]:
        # The pocket the room below climbs into, walled at both sides.
        cells |= {(r, c) for r in (7, 8) for c in range(10)}
    if code in PORTAL:
        cells |= {(r, c) for r in range(2, 7) for c in range(3, 7)}
    return cells


def weather(g, code, rng):
    """The walls between rooms made uneven, so neighbouring rooms do not line up into a grid of pillars.

    The rock of the side columns bulges into the room in short runs one or two cells deep, shelves
    meet the wall over a bracket, and the edge cells open where the cell inside is open, away from the
    doors (the side columns and the top row): there the wall is
    one cell (the neighbour's), and where the neighbour opens the same cells it has a window. The floor
    row stays whole (a pool's liquid lies in it), the doors and what their contracts hold stay as drawn.
    """
    g = [row[:] for row in g]
    keep = held(code)

    def put(r, c):
        # Only open air turns to rock: nooks stay for their breakables.
        if 0 <= r <= 9 and 0 <= c <= 9 and (r, c) not in keep and g[r][c] == 0:
            g[r][c] = 1

    # Bulges hang from the walls above the floor, so the floors keep their width for walkers.
    for col, step in ((0, 1), (9, -1)):
        for _ in range(rng.choice([1, 1, 2, 2])):
            top, length, depth = rng.randint(1, 6), rng.choice([1, 2, 2, 3]), rng.choice([1, 1, 2])
            for i, r in enumerate(range(top, min(top + length, 7))):
                # Rounded: a deep run is one cell deep at its ends.
                deep = depth if length == 1 or 0 < i < length - 1 else 1
                for d in range(1, deep + 1):
                    put(r, col + d * step)
    # Where a shelf meets the wall, rock fills the corner under it (a bracket, now and then two cells
    # deep), so the shelves of two neighbouring rooms do not cross the wall between them in a "+".
    for col, step in ((0, 1), (9, -1)):
        inner, beyond = col + step, col + 2 * step
        for r in range(2, 8):
            shelf = g[r][col] == 1 and g[r][inner] == 1 and g[r][beyond] == 1
            if shelf and g[r - 1][inner] != 1 and g[r + 1][inner] == 0 and rng.random() < 0.6:
                put(r + 1, inner)
                if r + 2 <= 8 and rng.random() < 0.3:
                    put(r + 2, inner)
    for col, inner in ((0, 1), (9, 8)):
        for r in (1, 6, 7, 8):
            if (r, col) not in keep and g[r][inner] != 1 and rng.random() < 0.8:
                g[r][col] = 0
    for c in (1, 2, 7, 8):
        if (0, c) not in keep and g[1][c] != 1 and rng.random() < 0.75:
            g[0][c] = 0
    # The corners stay: where four rooms meet, an opening there joins rooms the check does not see together.
    return g


# ----- checking with the game's solver

def check(candidates):
    """Writes the candidates as a content folder and returns the set of (code, k) that pass."""
    tmp = tempfile.mkdtemp(prefix="rooms-")
    try:
        for code, grids in candidates.items():
            folder = os.path.join(tmp, "Matrix", "block-" + code)
            os.makedirs(folder)
            for k, (_, g) in enumerate(grids):
                with open(os.path.join(folder, f"block-{code}-{k}.txt"), "w") as f:
                    f.write("\n".join("".join(str(v) for v in row) for row in g) + "\n")
        out = subprocess.run(["dotnet", "run", "--project", TOOLS, "-c", "Release", "--", "rooms-check", "--content", tmp],
                             check=True, capture_output=True, text=True).stdout
    finally:
        shutil.rmtree(tmp)
    passed = set()
    for line in out.splitlines():
        if line.startswith("pass block-"):
            code, k = line[len("pass block-"):].split("-")
            passed.add((code, int(k)))
    return passed


def main():
    report = "--report" in sys.argv
    bodies = load_bodies()
    kinds = []
    for name, rows in bodies:
        kinds.append((name, rows))
        m = mirror(rows)
        if m != rows:
            kinds.append((name + "-mirrored", m))
    candidates = {}
    for code in CODES:
        doors = code if code != "0000" else "1111"
        seen, grids = set(), []

        def add(name, g):
            key = tuple(tuple(row) for row in g)
            if key in seen or not doors_ok(g, doors) or (code in PORTAL and not portal_ok(g)):
                return
            seen.add(key)
            grids.append((name, g))

        def add_weathered(name, g):
            add(name + "-w", weather(g, doors, random.Random(f"delvora-walls-{code}-{name}")))
            add(name, g)

        for salt, (name, rows) in enumerate(kinds):
            plain = stamp(rows, doors)
            add_weathered(name + "-rim", thicken(plain, doors, salt + CODES.index(code)))
            add_weathered(name, plain)
        rng = random.Random(f"delvora-rooms-{code}")
        for i in range(GROWN_PORTAL if code in PORTAL else GROWN):
            add_weathered(f"grown-{i}", grow(doors, rng))
        candidates[code] = grids
    passed = check(candidates)
    total = 0
    for code in CODES:
        good = [(n, g) for k, (n, g) in enumerate(candidates[code]) if (code, k) in passed]
        hand = [x for x in good if not x[0].startswith("grown-")]
        grown = [x for x in good if x[0].startswith("grown-")]
        # Variety first: one room per hand-drawn body, then the grown rooms, then the bodies' other
        # forms; a weathered room before the same room as drawn, which is taken only where its
        # weathered form failed.
        weathered = {n[:-2] for n, _ in good if n.endswith("-w")}
        hand = [x for x in hand if x[0] not in weathered]
        grown = [x for x in grown if x[0] not in weathered]
        hand.sort(key=lambda x: not x[0].endswith("-w"))
        grown.sort(key=lambda x: not x[0].endswith("-w"))
        chosen, bases = [], set()
        for name, g in hand:
            base = name.replace("-mirrored", "").replace("-rim", "").replace("-w", "")
            if base not in bases:
                chosen.append((name, g))
                bases.add(base)
        rest = [x for x in hand if x not in chosen]
        for x in grown + rest:
            if len(chosen) >= PER_CODE:
                break
            chosen.append(x)
        chosen = chosen[:PER_CODE]
        print(f"{code}: {len(good)} of {len(candidates[code])} pass, writing {len(chosen)}"
              + (": " + ", ".join(n for n, _ in chosen) if report else ""))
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
