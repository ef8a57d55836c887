#!/usr/bin/env python3
"""Writes the enemy sprites (content/Sprites/Enemies/*.sprite and *.anim) in the palette-grid format.

Each frame is drawn below as its fill only, in the master palette's glyphs; the one-pixel k
outline is added around every silhouette here, so outlines are never double and diagonals are
clean stairs. Bodies stand on the bottom row of their frame (outline included), which the game
centres on the enemy's origin: a 16-pixel frame's bottom is the body's 0.34 below it. Everything
faces right; the game flips it.

Run it again after changing a drawing; it rewrites every file it owns.
"""
import os

HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.normpath(os.path.join(HERE, "..", "src", "Delvora.Game", "content", "Sprites", "Enemies"))


def grid(text, w, h):
    rows = [r for r in text.strip("\n").split("\n")]
    rows = [r.rstrip() for r in rows]
    assert len(rows) <= h, (len(rows), text)
    rows = ["." * w] * (h - len(rows)) + rows  # drawings are bottom-aligned
    out = []
    for r in rows:
        assert len(r) <= w, (r, w)
        out.append(list(r.ljust(w, ".")))
    return out


def outline(g, inner=True):
    """Adds k on every empty pixel that touches a filled one (4-neighbourhood)."""
    h, w = len(g), len(g[0])
    o = [row[:] for row in g]
    for y in range(h):
        for x in range(w):
            if g[y][x] != ".":
                continue
            for dx, dy in ((1, 0), (-1, 0), (0, 1), (0, -1)):
                nx, ny = x + dx, y + dy
                if 0 <= nx < w and 0 <= ny < h and g[ny][nx] not in ".k":
                    o[y][x] = "k"
                    break
    return o


def shift(g, dx=0, dy=0):
    """Moves a drawing by whole pixels (dy > 0 moves it up)."""
    h, w = len(g), len(g[0])
    o = [["."] * w for _ in range(h)]
    for y in range(h):
        for x in range(w):
            nx, ny = x + dx, y - dy
            if 0 <= nx < w and 0 <= ny < h and g[y][x] != ".":
                o[ny][nx] = g[y][x]
    return o


def write(name, comment, w, h, frames, anims, pivot=None, extra_palette=""):
    with open(os.path.join(OUT, name + ".sprite"), "w") as f:
        for line in comment.strip().split("\n"):
            f.write(f"# {line}\n")
        f.write(f"size {w} {h}\n")
        if pivot:
            f.write(f"pivot {pivot[0]} {pivot[1]}\n")
        f.write("palette master\n")
        for line in extra_palette.strip().split("\n"):
            if line.strip():
                f.write(f"  {line.strip()}\n")
        for fname, g in frames:
            assert len(g) == h and all(len(r) == w for r in g), fname
            f.write(f"frame {fname}\n")
            for row in g:
                f.write("".join(row) + "\n")
    if anims:
        with open(os.path.join(OUT, name + ".anim"), "w") as f:
            f.write("# state        fps  mode  frames\n")
            for state, fps, mode, fr in anims:
                f.write(f"{state:<14} {fps:>3}  {mode:<4}  {fr}\n")


def sheet(name, comment, drawings, anims, w=16, h=16, pivot=None, keep_outline=False, extra_palette=""):
    frames = []
    for fname, d in drawings:
        g = d if isinstance(d, list) else grid(d, w, h)
        frames.append((fname, g if keep_outline else outline(g)))
    write(name, comment, w, h, frames, anims, pivot, extra_palette)


# ----------------------------------------------------------------- slime (Walker)
SLIME_IDLE0 = """
......EEEE......
....EEfEEEEE....
...EEffEEEEEE...
...EfEEwkEwkE...
..EEEEEwkEwkEE..
..EEEEEEEEEEEe..
..eEEEEEEEEEee..
...eeeeeeeeee...
"""
SLIME_IDLE1 = """
.....EEEEE......
...EEfEEEEEEE...
..EEffEEwkEwkE..
..EfEEEEwkEwkEe.
.EEEEEEEEEEEEEe.
.eEEEEEEEEEEEee.
..eeeeeeeeeeee..
"""
SLIME_TALL = """
.......EEE......
.....EEfEEE.....
....EEffEEEE....
....EfEEEwkwk...
...EEEEEEwkwkE..
...EEEEEEEEEEE..
...eEEEEEEEEEe..
...eEEEEEEEEee..
....eeeeeeeee...
"""
SLIME_DIE0 = """
....EEfEEEEE....
..EEffEEEEEEEE..
.EEfEEEkkEkkEEe.
.eEEEEEEEEEEEEe.
..eeeeeeeeeeee..
"""
SLIME_DIE1 = """
...EEEfEEEEEE...
.EEfEEEkEEkEEEe.
EeEEEEEEEEEEEEee
.eeeeeeeeeeeeee.
"""
SLIME_DIE2 = """
..EEfEEEEEEEEE..
EeeeeeeeeeeeeeeE
"""
sheet("slime", "The slime: a green blob that squashes as it creeps. Walker.",
      [("idle0", SLIME_IDLE0), ("idle1", SLIME_IDLE1),
       ("move0", SLIME_IDLE0), ("move1", SLIME_TALL), ("move2", SLIME_IDLE0), ("move3", SLIME_IDLE1),
       ("die0", SLIME_DIE0), ("die1", SLIME_DIE1), ("die2", SLIME_DIE2)],
      [("idle", 4, "loop", "idle0 idle1"), ("move", 8, "loop", "move0..3"), ("die", 10, "once", "die0..2")])

# ----------------------------------------------------------------- beetle (Walker)
BEETLE_BODY = """
.....uuuuu......
...uucccuuun....
..ucCcuuuuunn...
..uccuuuuunnnGG.
.nuuuuuuunnnGlkG
.nnnunnnnnnnGGGG
..nnnnnnnnn.GG..
"""
def beetle(legs):
    return BEETLE_BODY.rstrip("\n") + "\n" + legs + "\n"
BEETLE_LEGS = [
    "..g..g...g..g...",
    ".g...g..g...g...",
    "..g...g..g...g..",
    "...g..g...g..g..",
]
sheet("beetle", "The beetle: a blue-shelled crawler on six grey legs. Walker.",
      [("idle0", beetle("..g...g..g..g..."))] + [(f"walk{i}", beetle(l)) for i, l in enumerate(BEETLE_LEGS)],
      [("idle", 2, "loop", "idle0"), ("walk", 10, "loop", "walk0..3")])

# ----------------------------------------------------------------- spitter (Walker + BallShoot)
SPITTER_IDLE0 = """
.......VVVV.....
.....VVmVVVVV...
....VmmVVwkVVV..
....VmVVVwkVVVV.
...VVVVVVVVVVrr.
...VVVVVVVVVVVV.
...vVVVVVVVVVvv.
..vvVVVVVVVVvv..
..vvvvvvvvvvvv..
"""
SPITTER_IDLE1 = """
......VVVV......
....VVmVVVVV....
...VmmVVwkVVV...
...VmVVVwkVVVV..
..VVVVVVVVVVrr..
..VVVVVVVVVVVVV.
..vVVVVVVVVVVvv.
..vvVVVVVVVVvv..
..vvvvvvvvvvvv..
"""
def spitter_walk(dy, foot):
    g = grid(SPITTER_IDLE0, 16, 16)
    g = shift(g, 0, dy)
    if dy:
        # the foot row under a lifted body
        g[15] = list(foot)
    return g
SPIT0 = """
.......VVVV.....
.....VVmVVVVV...
....VmmVVwkVVV..
....VmVVVwkVVVVV
...VVVVVVVVVVrrr
...VVVVVVVVVVrRr
...vVVVVVVVVVVVV
..vvVVVVVVVVvv..
..vvvvvvvvvvvv..
"""
SPIT1 = """
........VVVV....
......VVmVVVVV..
.....VmmVVwkVVV.
.....VmVVVwkVV..
....VVVVVVVVrrrf
....VVVVVVVVrRff
....vVVVVVVVVrrf
..vvVVVVVVVVvv..
..vvvvvvvvvvvv..
"""
sheet("spitter", "The spitter: a purple slug that spits balls of slime. Walker and ball shooter.",
      [("idle0", SPITTER_IDLE0), ("idle1", SPITTER_IDLE1),
       ("walk0", SPITTER_IDLE0), ("walk1", spitter_walk(1, "..vvv......vvv..")),
       ("walk2", SPITTER_IDLE1), ("walk3", spitter_walk(1, "...vvv....vvv...")),
       ("spit0", SPITTER_IDLE1), ("spit1", SPIT0), ("spit2", SPIT1)],
      [("idle", 4, "loop", "idle0 idle1"), ("walk", 8, "loop", "walk0..3"), ("spit", 12, "once", "spit0..2")])

# ----------------------------------------------------------------- rat (Chaser)
RAT_BODY = """
..........GG....
.........GlG.G..
.....GGGGGGGGGG.
...GGllGGGGGwkGG
GGGGlGGGGGGGGGGp
g..gGGGGGGGGGGg.
....ggggggggg...
"""
def rat(feet, tail_up=False):
    body = RAT_BODY
    if tail_up:
        body = body.replace("GGGGlGGGGGGGGGGp", ".GGGlGGGGGGGGGGp").replace("g..gGGGGGGGGGGg.", "gg.gGGGGGGGGGGg.")
    return body.rstrip("\n") + "\n" + feet + "\n"
sheet("rat", "The rat: grey, quick, pink-nosed. Chaser.",
      [("idle0", rat("....g.g...g.g...")), ("idle1", rat("....g.g...g.g...", True)),
       ("run0", rat("...g...g..g...g.")), ("run1", rat(".....gg...gg....", True)),
       ("run2", rat("....g.g.g..g....")), ("run3", rat(".....gg...gg....", True))],
      [("idle", 4, "loop", "idle0 idle1"), ("run", 12, "loop", "run0..3")])

# ----------------------------------------------------------------- ghoul (Chaser, dies)
GHOUL_TOP = """
.....lllll......
....lGlllll.....
....lGlrlrl.....
....GlllllG.....
.....GlkkG......
....vVVVVVv.....
...vVVVmVVVvll..
..llvVVVVVvv.l..
..l.vVVVVVVv....
....vvVVVVvv....
"""
# breathing out: the arms hang a pixel lower
GHOUL_TOP_LOW = GHOUL_TOP.replace("...vVVVmVVVvll..\n..llvVVVVVvv.l..\n..l.vVVVVVVv....", "...vVVVmVVVv....\n..llvVVVVVvvll..\n..l.vVVVVVVv.l..")
def ghoul(legs, dy=0, top=GHOUL_TOP):
    g = grid(top.rstrip("\n") + "\n" + legs + "\n", 16, 16)
    return shift(g, 0, dy) if dy else g
GHOUL_LEGS = {
    "stand": "....vv..vv.....\n....GG..GG.....\n...GGG..GGG....",
    "a": "....vv...vv....\n...GG.....GG...\n..GGG.....GGG..",
    "b": "....vvv.vv.....\n.....GGGG......\n....GGGGG......",
    "c": "...vv....vv....\n...GG.....GG...\n..GGG....GGG...",
}
GHOUL_DIE = [
    """
......lllll.....
.....lGlllll....
.....lGlkkkl....
.....GlllllG....
......GlkkG.....
....vVVVVVVv....
...vVVVmVVVvll..
..llvVVVVVvv.l..
....vvVVVVvv....
....vv..vv......
....GG..GG......
...GGG..GGG.....
""",
    """
.......lllll....
......lGlllll...
......lGlkkkl...
....vVVVVVvG....
...vVVVmVVVvll..
..llvVVVVVvv....
....vvVVVVvv....
...GGGvvGGG.....
""",
    """
..........llll..
.....vVVVVVlGlkl
..llvVVmVVVvlllG
...vvVVVVVvvGG..
...GGGvvGGG.....
""",
    """
...........lll..
.llvVVVmVVVvGlkl
GGvvVVVVVVvvlllG
""",
]
sheet("ghoul", "The ghoul: a bone-pale corpse in purple rags, red-eyed, arms out. Chaser; collapses when killed.",
      [("idle0", ghoul(GHOUL_LEGS["stand"])), ("idle1", ghoul(GHOUL_LEGS["stand"], top=GHOUL_TOP_LOW)),
       ("walk0", ghoul(GHOUL_LEGS["a"])), ("walk1", ghoul(GHOUL_LEGS["b"])),
       ("walk2", ghoul(GHOUL_LEGS["c"])), ("walk3", ghoul(GHOUL_LEGS["b"]))]
      + [(f"die{i}", d) for i, d in enumerate(GHOUL_DIE)],
      [("idle", 3, "loop", "idle0 idle1"), ("walk", 8, "loop", "walk0..3"), ("die", 10, "once", "die0..3")])

# ----------------------------------------------------------------- frog (Jump): 24 wide, a squat toad
FROG_IDLE0 = """
..........EEE..EEE......
.........EfwkEEfwkE.....
........EEfkkEEEkkEE....
......EEfEEEEEEEEEEEE...
....EEEfEEEEEEEEEEEEEE..
...EEEEEEEEttttttEEEEEe.
..eEEEEEEEttttttttEEEee.
.eeEEeEEEEEttttttEEeeee.
eeeeeeeeeeeeeeeeeeeeeeee
"""
FROG_IDLE1 = """
..........EEE..EEE......
.........EfwkEEfwkE.....
........EEfkkEEEkkEE....
......EEfEEEEEEEEEEEE...
....EEEfEEEEEEEEEEEEEE..
...EEEEEEEEttttttttEEEe.
..eEEEEEEEtttttttttEEee.
.eeEEeEEEEEttttttttEeee.
eeeeeeeeeeeeeeeeeeeeeeee
"""
FROG_JUMP0 = """
...........EEE..EEE.....
..........EfwkEEfwkE....
.........EEfkkEEEkkE....
.......EEfEEEEEEEEEEE...
.....EEEfEEEEEEEEEEEE...
....EEEEEEEEttttttEEe...
...eEEEEEEEtttttttEe....
..eeEEEEEEEEtttttEe.....
.ee..eeeEEEEEEEEe.......
ee.......eeee...........
"""
FROG_JUMP1 = """
..........EEE..EEE......
.........EfwkEEfwkE.....
........EEfkkEEEkkEE....
......EEfEEEEEEEEEEEE...
...eEEEfEEEEEEEEEEEEE...
.eeEEEEEEEEEttttttEEEe..
ee.eEEEEEEEtttttttEEee..
....eeEEEEEEtttttEEe.ee.
.......eeeeeeeeeee....ee
"""
sheet("frog", "The toad: green, wide and squat, tan-bellied. Jumper: its legs sensors sit at its flanks,\n"
      "so its body is the full 24 pixels wide and meets a wall before they do.",
      [("idle0", FROG_IDLE0), ("idle1", FROG_IDLE1), ("jump0", FROG_JUMP0), ("jump1", FROG_JUMP1)],
      [("idle", 3, "loop", "idle0 idle1"), ("jump", 8, "loop", "jump0 jump1")], w=24, pivot=(12, 8))

# ----------------------------------------------------------------- bats (FlyChaser): centred in the frame
def bat_frames(body, wing, shade, eye):
    up = f"""
..{wing}{wing}........{wing}{wing}..
..{wing}{shade}{wing}......{wing}{shade}{wing}..
...{wing}{shade}{wing}.{body}..{body}.{wing}{shade}{wing}...
...{wing}{shade}{shade}{wing}{body}{body}{body}{body}{wing}{shade}{shade}{wing}...
....{wing}{shade}{body}{eye}{body}{body}{eye}{body}{shade}{wing}....
.....{wing}{body}{body}{body}{body}{body}{body}{wing}.....
.......{body}{body}{body}{body}.......
........{body}{body}........
"""
    mid = f"""
.......{body}..{body}.......
.......{body}{body}{body}{body}.......
.{wing}{wing}{wing}{wing}{wing}{body}{eye}{body}{body}{eye}{body}{wing}{wing}{wing}{wing}{wing}.
{wing}{shade}{shade}{shade}{shade}{shade}{body}{body}{body}{body}{body}{body}{shade}{shade}{shade}{shade}{shade}{wing}
.{wing}.{wing}.{wing}.{body}{body}{body}{body}.{wing}.{wing}.{wing}.
........{body}{body}........
"""
    down = f"""
.......{body}..{body}.......
.......{body}{body}{body}{body}.......
......{body}{eye}{body}{body}{eye}{body}......
.....{wing}{body}{body}{body}{body}{body}{body}{wing}.....
....{wing}{shade}{shade}{body}{body}{body}{body}{shade}{shade}{wing}....
...{wing}{shade}{shade}{wing}.{body}{body}.{wing}{shade}{shade}{wing}...
...{wing}{shade}{wing}......{wing}{shade}{wing}...
..{wing}{wing}..........{wing}{wing}..
"""
    def centred(text, dy):
        g = grid(text, 18, 16)
        # frames are 18 wide to fit the spread wings; move the drawing to the frame's middle rows
        return shift(g, 0, dy)
    return [("fly0", centred(up, 4)), ("fly1", centred(mid, 5)), ("fly2", centred(down, 4))]

sheet("bat", "The bat: brown wings, purple-dark body, red eyes. Flier; beats its wings up, level, down.",
      bat_frames("v", "B", "b", "R"), [("fly", 12, "loop", "fly0 fly1 fly2 fly1")], w=18, h=16, pivot=(9, 8))
sheet("iceBat", "The ice bat: frost-blue wings, navy body, white eyes; the game gives it a pale glow. Flier.",
      bat_frames("n", "c", "u", "C"), [("fly", 12, "loop", "fly0 fly1 fly2 fly1")], w=18, h=16, pivot=(9, 8))

# ----------------------------------------------------------------- fire imp (FlyChaser + BallShoot)
IMP = """
.....o....o.....
.....ro..or.....
......rRRr......
.....RRRRRR.....
.....RYkRYk.....
.....RRRRRR.....
...oy.rRRr.yo...
..oYy.RRRR.yYo..
...o..rRRr..o...
.......rr.......
......r..r......
"""
IMP_FLAP = """
.....o....o.....
.....ro..or.....
......rRRr......
.....RRRRRR.....
.....RYkRYk.....
.....RRRRRR.....
......rRRr......
..oYyyRRRRyyYo..
...o..rRRr..o...
.......rr.......
.......r.r......
"""
IMP_CAST0 = """
..o..o....o..o..
..y..ro..or..y..
..yr..rRRr..ry..
...rRRRRRRRRr...
.....RYkRYk.....
.....RRRRRR.....
......rRRr......
......RRRR......
......rRRr......
.......rr.......
......r..r......
"""
IMP_CAST1 = """
.yYy.o....o.yYy.
.YwY.ro..or.YwY.
.yYyr.rRRr.ryYy.
...rRRRRRRRRr...
.....RYkRYk.....
.....RRRRRR.....
......rRRr......
......RRRR......
......rRRr......
.......rr.......
......r..r......
"""
def imp(text, dy):
    return shift(grid(text, 16, 16), 0, dy)
sheet("fireImp", "The fire imp: a small red devil with horns and flame hands; the game gives it an orange glow.\n"
      "Flier and ball shooter; raises its flames to cast.",
      [("fly0", imp(IMP, 3)), ("fly1", imp(IMP_FLAP, 3)), ("fly2", imp(IMP, 2)),
       ("cast0", imp(IMP_CAST0, 3)), ("cast1", imp(IMP_CAST1, 3))],
      [("fly", 10, "loop", "fly0..2"), ("cast", 10, "once", "cast0 cast1")])

# ----------------------------------------------------------------- fish (SwimChaser): faces right
FISH = [
    """
......uuuu......
..u..uucccu.....
.uuuuucccccuk...
..uunuuuuwkuuww.
.uuuuuuuuuuurw..
..u..nnnnrrrrww.
......nnnrr.....
""",
    """
......uuuu......
.....uucccu.....
uuuuuucccccuk...
.uunnuuuuwkuuww.
..uuuuuuuuuurw..
.uu..nnnnrrrrww.
......nnnrr.....
""",
    """
......uuuu......
.u...uucccu.....
.uu.uucccccuk...
..uuuuuuuwkuuww.
.uuuuuuuuuuurrw.
.u...nnnnrrrrww.
......nnnrr.....
""",
]
sheet("fish", "The piranha: blue back, red belly, white teeth, facing right. Swimmer.",
      [(f"swim{i}", shift(grid(f, 16, 16), 0, 4)) for i, f in enumerate(FISH)],
      [("swim", 8, "loop", "swim0 swim1 swim2 swim1")])

# ----------------------------------------------------------------- glow and the exclamation mark
GLOW = """
.........xxxxxx.........
......xxxxxxxxxxxx......
....xxxxxxxxxxxxxxxx....
...xxxxxxXXXXXXxxxxxx...
..xxxxxXXXXXXXXXXxxxxx..
..xxxxXXXXXXXXXXXXxxxx..
.xxxxXXXXXzzzzXXXXXxxxx.
.xxxXXXXXzzzzzzXXXXXxxx.
.xxxXXXXzzzzzzzzXXXXxxx.
xxxxXXXzzzzzzzzzzXXXxxxx
xxxXXXXzzzzzzzzzzXXXXxxx
xxxXXXXzzzzzzzzzzXXXXxxx
xxxXXXXzzzzzzzzzzXXXXxxx
xxxXXXXzzzzzzzzzzXXXXxxx
xxxxXXXzzzzzzzzzzXXXxxxx
.xxxXXXXzzzzzzzzXXXXxxx.
.xxxXXXXXzzzzzzXXXXXxxx.
.xxxxXXXXXzzzzXXXXXxxxx.
..xxxxXXXXXXXXXXXXxxxx..
..xxxxxXXXXXXXXXXxxxxx..
...xxxxxxXXXXXXxxxxxx...
....xxxxxxxxxxxxxxxx....
......xxxxxxxxxxxx......
.........xxxxxx.........
"""
sheet("glow", "The soft light behind a glowing enemy: white, tinted and faded by the definition's glow colour.",
      [("glow", grid(GLOW, 24, 24))], [], w=24, h=24, keep_outline=True,
      extra_palette="x #ffffff30\nX #ffffff60\nz #ffffffa0")

EXCLAMATION = """
.ww.
.ww.
.wl.
.wl.
.ll.
....
.ww.
.ll.
....
"""
sheet("exclamation", "The mark over a chaser that has noticed the hero.",
      [("mark", grid(EXCLAMATION, 4, 11))], [], w=4, h=11)
print("wrote", OUT)
