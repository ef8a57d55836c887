#!/usr/bin/env python3
"""Writes the constraint sets (content/Constraints/NAME.json) from the readable masks below.

A mask is drawn top row first; the cell being placed is the centre (with an even size the extra
column is on the left and the extra row on top). Glyphs: 0 open, 1 solid, 2 nook, 3 liquid,
4 set aside, '.' anything (also outside the map). offset is added to the cell's world point
(lower-left corner of the cell; a cell is 0.68 units) or, for tiles, to its tile position.
distApart is the smallest squared world distance to earlier matches of the same set.
"""
import json, os

HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.normpath(os.path.join(HERE, "..", "src", "Delvora.Game", "content", "Constraints"))
C = 0.34  # half a cell

SETS = {
    # Walking enemies: a floor wide enough to pace on, with headroom.
    "Walker": [dict(mask=["000", "000", "111"], offset=(C, 0.45, 0), dist=14)],
    # Hopping enemies want a taller room.
    "Jumper": [dict(mask=["000", "000", "000", "000", "111"], offset=(C, 0.45, 0), dist=30)],
    # Flying enemies: open air all around.
    "Flier": [dict(mask=["000", "000", "000"], offset=(C, C, 0), dist=30)],
    # Swimmers: inside a pool.
    "Swimmer": [dict(mask=["333", "333"], offset=(C, C, 0), dist=12)],
    # Spiders hang from a flat ceiling over a drop.
    "Spider": [dict(mask=["...", "111", "000", "000", "000"], offset=(C, 0.62, 0), dist=40)],
    # Droppers sit under the ceiling over a long fall.
    "Dropper": [dict(mask=["1", "0", "0", "0", "0"], offset=(C, 0.5, 0), dist=30)],
    # Cobwebs fill inner corners under the ceiling.
    "Web": [dict(mask=["11", "10"], offset=(C, C, 0), dist=20),
            dict(mask=["11", "01"], offset=(C, C, 0), dist=20)],
    # Spikes on a floor against a wall two cells high: a walker never spawns on them (it needs
    # room on both sides) but walks up to them and turns, and the floor beside them stays safe.
    "Spikes": [dict(mask=["0001", "0001", "1111"], offset=(C, 0.2, 0), dist=25),
               dict(mask=[".100", ".100", ".111"], offset=(C, 0.2, 0), dist=25)],
    # Chasing blocks in long open corridors.
    "ChaseCube": [dict(mask=["00000", "00000", "11111"], offset=(C, C, 0), dist=120)],
    # Decoration tiles: on floors, hanging from ceilings, on walls.
    "FloorDeco": [dict(mask=["0", "0", "1"], offset=(0, 0, 0), dist=1.5)],
    "TallFloorDeco": [dict(mask=["0", "0", "0", "1"], offset=(0, 0, 0), dist=6)],
    "CeilingDeco": [dict(mask=["1", "0", "0"], offset=(0, 0, 0), dist=1.5)],
    "WallDecoLeft": [dict(mask=["100"], offset=(0, 0, 0), dist=3)],
    "WallDecoRight": [dict(mask=["001"], offset=(0, 0, 0), dist=3)],
    # Crust tiles set into the rock: under floors, in thick rock, on walls (turned to face the open side).
    "CrustFloor": [dict(mask=["0", "1", "1"], offset=(0, 0, 0), dist=3)],
    "CrustDeep": [dict(mask=["111", "111", "111"], offset=(0, 0, 0), dist=8)],
    "CrustWall": [dict(mask=["011"], offset=(0, 0, 0), dist=4, rotation=(0, 0, -1)),
                  dict(mask=["110"], offset=(0, 0, 0), dist=4, rotation=(0, 0, 1))],
    # Breakables: nooks first, then any floor. Placement always uses the first offset.
    "Breakables": [dict(mask=[".", "2", "1"], offset=(C, 0.3, 0), dist=4),
                   dict(mask=["000", "000", "111"], offset=(C, 0.3, 0), dist=28)],
    # Extra keys: rare, far apart, on floors or in nooks.
    "ExtraKeys": [dict(mask=["0", "0", "1"], offset=(C, 0.4, 0), dist=150),
                  dict(mask=[".", "2", "1"], offset=(C, 0.4, 0), dist=150)],
}

def glyph(ch):
    return -1 if ch == "." else int(ch)

def constraint(m):
    rows = m["mask"]
    w, h = len(rows[0]), len(rows)
    assert all(len(r) == w for r in rows), m
    return {
        "offset": dict(zip("xyz", m["offset"])),
        "rotation": dict(zip("xyz", m.get("rotation", (0, 0, 0)))),
        "distApart": m["dist"],
        "size": {"x": w, "y": h},
        "columns": [{"rows": [glyph(rows[l][j]) for l in range(h)]} for j in range(w)],
    }

def main():
    os.makedirs(OUT, exist_ok=True)
    for name, masks in SETS.items():
        data = {"size": max(len(m["mask"][0]) for m in masks), "constraints": [constraint(m) for m in masks]}
        with open(os.path.join(OUT, name + ".json"), "w") as f:
            json.dump(data, f, indent=2)
            f.write("\n")
    print(len(SETS), "constraint sets")

if __name__ == "__main__":
    main()
