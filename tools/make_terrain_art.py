#!/usr/bin/env python3
"""Writes the terrain sprites (content/Sprites/Terrain/*.sprite) in the palette-grid format.

dirt     the sixteen dirt tiles, one frame each, named after the tile: drawn in the stone ramp 1-5
         so the theme's tint colours them; only faces open to the cave get the k outline, lit on top
         and on the left, shaded below and on the right, corners rounded where two open faces meet
grass, moss, frost, ash
         the four top tiles of each top-grass set (left edge, right edge, middle, both edges)
deco     decoration tiles (stand in an open cell on a floor, under a ceiling or against a wall)
crust    tiles set into the rock (veins, fossils, roots, bricks)
back     background tiles (stone ramp 1-3, no outline)
motes    ambient motes
The tiles are generated from a fixed seed, so running this again gives the same files.
"""
import os, random

HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.normpath(os.path.join(HERE, "..", "src", "Delvora.Game", "content", "Sprites", "Terrain"))
N = 16

def blank(n=N, fill="."):
    return [[fill] * n for _ in range(n)]

def write(name, comment, frames, size=N):
    with open(os.path.join(OUT, name + ".sprite"), "w") as f:
        f.write(f"# {comment}\n")
        f.write(f"size {size} {size}\n")
        f.write("palette master\n")
        for fname, grid in frames:
            f.write(f"frame {fname}\n")
            for row in grid:
                f.write("".join(row) + "\n")

# ---------------------------------------------------------------- dirt
DIRT = ["dirtMid", "dirtBottom", "dirtBottomLeft", "dirtBottomRight", "dirtLeft", "dirtRight", "dirtLeftRight", "dirtIsoBottom",
        "dirtMidTop", "dirtBottomTop", "dirtBottomLeftTop", "dirtBottomRightTop", "dirtLeftTop", "dirtRightTop", "dirtLeftRightTop", "dirtIsoBottomTop"]
FACES = {  # (bottom, left, right) open for the base eight; +Top adds the top face
    "Mid": (0, 0, 0), "Bottom": (1, 0, 0), "BottomLeft": (1, 1, 0), "BottomRight": (1, 0, 1),
    "Left": (0, 1, 0), "Right": (0, 0, 1), "LeftRight": (0, 1, 1), "IsoBottom": (1, 1, 1),
}

def rock_body(rng):
    """Quiet stone: mostly 3, a few 2 specks and small 4 glints, soft cracks; tileable at the seams."""
    g = blank(fill="3")
    for _ in range(9):
        x, y = rng.randrange(N), rng.randrange(N)
        g[y][x] = "2"
        if rng.random() < 0.5 and x + 1 < N:
            g[y][x + 1] = "2"
    for _ in range(4):
        x, y = rng.randrange(1, N - 1), rng.randrange(1, N - 1)
        g[y][x] = "4"
    # a pebble or two: a 2x2 lump with a lit top-left
    for _ in range(2):
        x, y = rng.randrange(2, N - 3), rng.randrange(2, N - 3)
        g[y][x], g[y][x + 1], g[y + 1][x], g[y + 1][x + 1] = "4", "3", "3", "2"
    return g

def dirt_tile(name, rng):
    top = name.endswith("Top")
    key = name[4:-3] if top else name[4:]
    bottom, left, right = FACES[key]
    g = rock_body(rng)
    # shading bands first, then outlines over them
    if top:
        for x in range(N):
            g[1][x] = "5" if (x % 5) != 2 else "4"
            g[2][x] = "4"
            if g[3][x] == "3" and rng.random() < 0.5:
                g[3][x] = "4"
    if bottom:
        for x in range(N):
            g[N - 2][x] = "1" if (x % 4) == 1 else "2"
            g[N - 3][x] = "2" if g[N - 3][x] != "4" else "3"
    if left:
        for y in range(N):
            if g[y][1] not in "5":
                g[y][1] = "4"
    if right:
        for y in range(N):
            if g[y][N - 2] not in "5":
                g[y][N - 2] = "2"
    if top:
        for x in range(N):
            g[0][x] = "k"
    if bottom:
        for x in range(N):
            g[N - 1][x] = "k"
    if left:
        for y in range(N):
            g[y][0] = "k"
    if right:
        for y in range(N):
            g[y][N - 1] = "k"
    # rounded corners where two open faces meet
    def corner(cx, cy, dx, dy):
        g[cy][cx] = "."
        g[cy][cx + dx] = "k"
        g[cy + dy][cx] = "k"
        g[cy + dy][cx + dx] = "k"
    if top and left: corner(0, 0, 1, 1)
    if top and right: corner(N - 1, 0, -1, 1)
    if bottom and left: corner(0, N - 1, 1, -1)
    if bottom and right: corner(N - 1, N - 1, -1, -1)
    # a rough bottom edge: a few drips of rock under an open bottom
    if bottom:
        for x in range(3, N - 3, 5):
            g[N - 1][x] = "k"
    return g

def make_dirt():
    rng = random.Random(1607)
    write("dirt", "The sixteen dirt tiles: stone ramp, tinted by the cave theme; outlines only on faces open to the cave.",
          [(n, dirt_tile(n, rng)) for n in DIRT])

# ---------------------------------------------------------------- top grass
def grass_set(prefix, ramp, blade_rows, tip_glyph, rng):
    """ramp = (dark, mid, light). The set's entries: 0 left edge, 1 right edge, 2 middle, 3 both edges."""
    dark, mid, light = ramp
    frames = []
    for entry, suffix in enumerate(["Left", "Right", "Mid", "Iso"]):
        g = blank()
        left_edge = entry in (0, 3)
        right_edge = entry in (1, 3)
        for x in range(N):
            depth = blade_rows + (1 if (x * 7 + entry) % 3 == 0 else 0)
            if left_edge and x < 2: depth = max(1, depth - 2 + x)
            if right_edge and x > N - 3: depth = max(1, depth - 2 + (N - 1 - x))
            for y in range(depth):
                g[y][x] = light if y == 0 else (mid if y < depth - 1 else dark)
            # hanging fringe below the mat
            if (x + entry) % 4 == 1 and depth < N - 2:
                g[depth][x] = dark
            if (x + 2 * entry) % 6 == 3:
                g[0][x] = tip_glyph
        if left_edge:
            for y in range(blade_rows + 1):
                if g[y][0] != ".": g[y][0] = "k"
        if right_edge:
            for y in range(blade_rows + 1):
                if g[y][N - 1] != ".": g[y][N - 1] = "k"
        frames.append((prefix + suffix, g))
    return frames

def make_grass():
    rng = random.Random(77)
    write("grass", "Top grass: a mat over exposed ground (left edge, right edge, middle, both edges).",
          grass_set("grass", ("e", "E", "f"), 4, "f", rng))
    write("moss", "Top moss: a thin damp mat (left edge, right edge, middle, both edges).",
          grass_set("moss", ("a", "A", "h"), 3, "E", rng))
    write("frost", "Top frost: snow caps (left edge, right edge, middle, both edges).",
          grass_set("frost", ("c", "C", "w"), 3, "w", rng))
    write("ash", "Top ash: cinders with a glow here and there (left edge, right edge, middle, both edges).",
          grass_set("ash", ("2", "4", "5"), 2, "o", rng))

# ---------------------------------------------------------------- decoration (hand-drawn grids)
DECO = {}
def deco(name, rows):
    assert len(rows) == N and all(len(r) == N for r in rows), name
    DECO[name] = [list(r) for r in rows]

def pad_bottom(rows):
    """Grids drawn shorter than 16 rows stand on the floor (bottom of the cell)."""
    rows = [r.ljust(N, ".") for r in rows]
    return ["." * N] * (N - len(rows)) + rows

def pad_top(rows):
    """Grids drawn shorter than 16 rows hang from the ceiling (top of the cell)."""
    rows = [r.ljust(N, ".") for r in rows]
    return rows + ["." * N] * (N - len(rows))

def side(rows, right=False):
    rows = [r.ljust(N, ".") for r in rows]
    rows = rows + ["." * N] * (N - len(rows))
    return ["".join(reversed(r)) for r in rows] if right else rows

deco("grassTuft", pad_bottom([
    "....k.....k.....",
    "...kfk..k.kfk...",
    "...kEk.kfkkEk.k.",
    "..kEkEkkEk.kEkfk",
    "..kEEkEkEkkEEkEk",
    ".kEeEEEeEEkEeEEk",
]))
deco("flower", pad_bottom([
    "......kkk.......",
    ".....kmYmk......",
    ".....kmmmk..k...",
    "......kEk..kfk..",
    "...kk.kEk..kEk..",
    "..kfEkkEkkkEk...",
    "...kEEkEkEEk....",
    "....kkeeekk.....",
]))
deco("mushroom", pad_bottom([
    "....kkkkkk......",
    "...kRRwRRRk.....",
    "..kRwRRRwRRk....",
    "..krrrrrrrrk....",
    "...kkklwkkk..kk.",
    ".....klwk...kpRk",
    ".....klwk...kkrk",
    "....klllwk...kwk",
]))
deco("mushroomTall", pad_bottom([
    "...kkkkkkkk.....",
    "..kVVmVVVmVk....",
    ".kVmVVVVmVVVk...",
    ".kvvvvvvvvvvk...",
    "..kkkklwkkkk....",
    ".....klwk.......",
    ".....klwk.......",
    ".....klwk..kkk..",
    ".....klwk.kVmVk.",
    ".....klwk.kvvvk.",
    ".....klwk..klk..",
    "....klllwk.klk..",
]))
deco("rootHang", pad_top([
    "..kBk...kbk..kBk",
    "..kBk...kbk..kbk",
    "...kBk..kBk..kBk",
    "...kbk...kBk.kbk",
    "....kBk..kbk..k.",
    "....kbk...k.....",
    ".....k..........",
]))
deco("vineLeft", side([
    "kEk.............",
    "kEEk............",
    "kkEk............",
    "kEfEk...........",
    "kEkk............",
    "kEEk............",
    "kekEk...........",
    "kEEfk...........",
    "kEk.............",
    "keEk............",
    "kkEEk...........",
    "kEkk............",
]))
DECO["vineRight"] = [list("".join(reversed("".join(r)))) for r in DECO["vineLeft"]]
deco("pillarStub", pad_bottom([
    "...kkkkkkkkk....",
    "...k4545454k....",
    "....k33323k.....",
    "....k32333k.....",
    "....k33332k.....",
    "....k23333k.....",
    "...kk33323kk....",
    "..k454545454k...",
    "..kkkkkkkkkkk...",
]))
deco("urn", pad_bottom([
    ".....kkkkk......",
    "....kBtttBk.....",
    ".....kBBBk......",
    "....kBtBBBk.....",
    "...kBtBBBBBk....",
    "...kBBBbBBbk....",
    "....kbBBBbk.....",
    ".....kkkkk......",
]))
deco("moss", pad_bottom([
    "....kk....kk....",
    "..kkAEk.kkEAkk..",
    ".kEAEEEkEEAEEEk.",
    "kEeEeEeEeEeEeEek",
]))
deco("chain", pad_top([
    ".......kk.......",
    "......kGGk......",
    "......kgGk......",
    ".......kk.......",
    "......kGGk......",
    "......kgGk......",
    ".......kk.......",
    "......kGlk......",
    "......kgGk......",
    ".......kk.......",
    "......kGGk......",
    ".....kGkkGk.....",
    ".....kg..gk.....",
    "......k..k......",
]))
deco("banner", side([
    "kkkkkkkk........",
    "kttttttk........",
    "kRRRRRRk........",
    "kRyRRyRk........",
    "kRRyyRRk........",
    "kRRRRRRk........",
    "krRRRRrk........",
    "krRrrRrk........",
    "kr.kk.rk........",
    "kk....kk........",
]))
deco("torch", side([
    "..........kk....",
    ".........kYyk...",
    "........kyYoyk..",
    "........koyYok..",
    ".........kook...",
    "........kbBBk...",
    "..kkkkkkkbBk....",
    "..kGlGGGkbk.....",
    "..kkkkkkkk......",
], right=True))
deco("crystal", pad_bottom([
    "......k.........",
    ".....kCk........",
    ".....kCck...k...",
    "....kCcuk..kCk..",
    "..k.kCcuk.kCcuk.",
    ".kCkkCcuk.kCcuk.",
    ".kcukCcukkkcuk..",
    ".kcuuCcuukCcuk..",
    "..kkkkkkkkkkkk..",
]))
deco("crystalSmall", pad_bottom([
    "..........k.....",
    "...k.....kmk....",
    "..kmk...kmVk....",
    "..kmVk..kmVk.k..",
    ".kkmVkkkkmVkkmk.",
    ".kkkkkkkkkkkkkk.",
]))
deco("crystalHang", pad_top([
    ".kkkkkkkkkkkkk..",
    "..kCcuk.kCcuuk..",
    "..kCcuk..kCuk...",
    "...kCuk..kCuk...",
    "...kCk....kck...",
    "....k.....kk....",
]))
deco("glowMoss", side([
    "khk.............",
    "kAhk............",
    "kAk.............",
    "kahAk...........",
    "kAk.............",
    "kAAhk...........",
    "kak.............",
    "kAhk............",
]))
DECO["glowMossRight"] = [list("".join(reversed("".join(r)))) for r in DECO["glowMoss"]]
deco("sporePod", pad_top([
    "......kkk.......",
    "......kek.......",
    ".....kEfEk......",
    "....kEfEEEk.....",
    "....kEEfEEk.....",
    "....keEEEek.....",
    ".....keeek......",
    "......kfk.......",
    ".......k........",
]))
deco("shelfFungus", side([
    "................",
    "kkkkk...........",
    "ktttBk..........",
    "kBBBBBk.........",
    "kkkkkkk.........",
    "kkkk............",
    "kttBk...........",
    "kkkkk...........",
]))
DECO["shelfFungusRight"] = [list("".join(reversed("".join(r)))) for r in DECO["shelfFungus"]]
deco("emberRock", pad_bottom([
    "....kkkkk.......",
    "...k2212kk......",
    "..k21o1122k.....",
    "..k1oyo1212k....",
    ".k221o12122k....",
    ".kkkkkkkkkkk....",
]))
deco("bones", pad_bottom([
    "..kk.......kk...",
    ".kwlk.....kwlk..",
    "..kwlkkkkkwlk...",
    "...kllllllllk...",
    "..kwlkkkkkkwlk..",
    ".kwlk.kwwk.kwlk.",
    "..kk.kwllwk.kk..",
    ".....kkkkkk.....",
]))
deco("lavaDrip", pad_top([
    ".kkkkkkkkkkkkk..",
    "..koyok..koyok..",
    "...kyk....kyk...",
    "...kok....kok...",
    "....k......k....",
    "................",
    "....k...........",
    "...kyk..........",
    "....k...........",
]))
deco("obsidian", pad_bottom([
    "......k.........",
    ".....kvk....k...",
    "....kvKvk..kvk..",
    "...kvKvKk.kvKvk.",
    "..kvKKvKvkvKKvk.",
    "..kkkkkkkkkkkkk.",
]))
deco("icicle", pad_top([
    "kkkkkkkkkkkkkkkk",
    ".kCwck.kwCk.kCk.",
    ".kCck..kCck.kck.",
    "..kck...kck..k..",
    "..kck...kCk.....",
    "...k....kck.....",
    "........kck.....",
    ".........k......",
]))
deco("snowPile", pad_bottom([
    ".....kkkkk......",
    "...kkwwwwCkk....",
    "..kwwwwwCwwCk...",
    ".kwwwCwwwwwwCk..",
    "kCwwwwwCwwwwwCk.",
]))
deco("iceShard", pad_bottom([
    ".......k........",
    "......kCk.......",
    "......kCck..k...",
    ".....kCwck.kCk..",
    ".....kCccuk.kck.",
    "....kCwcuuk.kck.",
    "....kkkkkkkkkkk.",
]))

def make_deco():
    write("deco", "Decoration tiles: they stand in an open cell on a floor, hang under a ceiling or cling to a wall.",
          list(DECO.items()))

# ---------------------------------------------------------------- crust (over the rock)
def speckle(rng, glyphs, count, shape=None):
    g = blank()
    for _ in range(count):
        x, y = rng.randrange(1, N - 2), rng.randrange(1, N - 2)
        a, b = glyphs
        g[y][x] = a
        g[y][x + 1] = b
        if shape == "vein":
            g[y + 1][x + 1] = b
    return g

def vein(rng, light, mid, dark, length=14):
    g = blank()
    x, y = rng.randrange(2, 5), rng.randrange(3, 12)
    for _ in range(length):
        if 0 < x < N - 1 and 0 < y < N - 1:
            g[y][x] = mid
            if g[y - 1][x] == ".": g[y - 1][x] = light
            if g[y + 1][x] == ".": g[y + 1][x] = dark
        x += 1
        y += rng.choice((-1, 0, 0, 1))
        y = max(2, min(N - 3, y))
    return g

def make_crust():
    rng = random.Random(4242)
    frames = []
    frames.append(("roots", vein(rng, "t", "B", "b", 13)))
    frames.append(("mycelium", vein(rng, "w", "l", "G", 12)))
    g = blank()
    for (x, y) in [(3, 5), (6, 4), (9, 5), (6, 7), (5, 9), (8, 9), (6, 11)]:
        g[y][x] = "l"; g[y][x + 1] = "w"
    for y in range(5, 12): g[y][6] = "l"
    frames.append(("fossil", g))
    frames.append(("pebbles", speckle(rng, ("4", "2"), 7)))
    b = blank()
    for y in range(2, 14):
        for x in range(1, 15):
            if y % 4 == 1 or (x + (4 if (y // 4) % 2 else 0)) % 8 == 0:
                b[y][x] = "2"
    frames.append(("bricks", b))
    frames.append(("crystalVein", vein(rng, "C", "c", "u", 12)))
    frames.append(("gemVein", speckle(rng, ("m", "V"), 4, "vein")))
    frames.append(("magmaVein", vein(rng, "y", "o", "r", 14)))
    frames.append(("oreVein", speckle(rng, ("y", "o"), 4, "vein")))
    frames.append(("frostVein", vein(rng, "w", "C", "c", 13)))
    write("crust", "Crust tiles set into the rock: veins, fossils, roots, bricks. Drawn over the terrain, not tinted.", frames)

# ---------------------------------------------------------------- background
def make_back():
    rng = random.Random(99)
    frames = []
    for i in range(4):
        g = blank(fill="2")
        for _ in range(10):
            x, y = rng.randrange(N), rng.randrange(N)
            g[y][x] = "1"
        for _ in range(3):
            x, y = rng.randrange(N - 1), rng.randrange(N)
            g[y][x] = "3"
        frames.append((f"rock{i}", g))
    for i in range(2):
        g = blank(fill="2")
        for y in range(N):
            for x in range(N):
                if y % 8 == 7 or (x + (8 if (y // 8) % 2 else 0) + 4 * i) % 16 == 0:
                    g[y][x] = "1"
                elif (x + y + i) % 11 == 0:
                    g[y][x] = "3"
        frames.append((f"bricks{i}", g))
    for i in range(2):
        g = blank(fill="2")
        for _ in range(10):
            x, y = rng.randrange(N), rng.randrange(N)
            g[y][x] = "1"
        x0 = rng.randrange(4, 11)
        for y in range(6, 14):
            w = max(0, 2 - abs(y - 10) // 2)
            for x in range(x0 - w, x0 + w + 1):
                g[y][x] = "3" if x <= x0 else "2"
            g[y][x0 + w + 1 if x0 + w + 1 < N else x0] = "1"
        frames.append((f"crystal{i}", g))
    write("back", "Background tiles: stone ramp 1-3, no outline, tinted by the theme's background colour.", frames)

def make_motes():
    frames = [
        ("spore", ["..f.", ".fEf", "..f.", "...."]),
        ("dust", ["....", ".l..", "..w.", "...."]),
        ("sparkle", ["..w.", ".wCw", "..w.", "...."]),
        ("ember", ["....", ".yo.", ".oy.", "...."]),
        ("snow", [".w..", "wCw.", ".w..", "...."]),
    ]
    with open(os.path.join(OUT, "motes.sprite"), "w") as f:
        f.write("# Ambient motes: tiny, tinted by the theme's particle colour.\nsize 4 4\npalette master\n")
        for name, rows in frames:
            f.write(f"frame {name}\n" + "\n".join(rows) + "\n")

def make_liquids():
    """Liquid bodies, drawn tiled over the pool: a lit surface band, then the body."""
    frames = []
    for name, (deep, body, light, glint) in {"water": ("n", "u", "c", "C"), "lava": ("r", "o", "y", "Y"), "acid": ("e", "E", "f", "Y")}.items():
        g = blank(fill=body)
        for x in range(N):
            g[0][x] = glint if x % 6 in (1, 2) else light
            g[1][x] = light if x % 5 != 3 else body
        for y in range(9, N):
            for x in range(N):
                if (x + y) % 3 == 0:
                    g[y][x] = deep
        for (x, y) in [(4, 5), (11, 8), (7, 12)]:
            g[y][x] = light
        frames.append((name, g))
    write("liquids", "Liquid bodies (water, lava, acid), tiled over a pool.", frames)

if __name__ == "__main__":
    os.makedirs(OUT, exist_ok=True)
    make_dirt(); make_grass(); make_deco(); make_crust(); make_back(); make_motes(); make_liquids()
    print("written to", OUT)
