#!/usr/bin/env python3
"""Adds the hero's motion frames to every look (content/Sprites/Hero/hero0..4.sprite).

The frames are made from each look's own drawn frames, so the five palette-swapped bodies
stay alike:
  sprint0..5    the run, upper body leaning one pixel into the run (the hand row stays put)
  jump2         the rise, legs tucked one pixel up under the body
  fall2         the fast fall, stretched one pixel (legs trail)
  land1         the landing squash: the body one pixel lower over the same feet
  wallslide2    the slide, one pixel lower (a judder against the wall)
Generated frames are replaced on every run, so the script can be run again after the drawn
frames change. The .anim files name the states; this script only writes frames.

Run from the repository root:  python3 tools/make_hero_motion.py
"""
import os
import re

HERE = os.path.dirname(os.path.abspath(__file__))
HERO = os.path.join(HERE, '..', 'src', 'Delvora.Game', 'content', 'Sprites', 'Hero')
GENERATED = {'jump2', 'fall2', 'land1', 'wallslide2'} | {f'sprint{i}' for i in range(6)}
HAND_ROW = 10  # the hand pixel (11, 5) from the bottom-left is row 10 from the top


def read(path):
    lines = open(path).read().split('\n')
    head, frames, name = [], [], None
    for line in lines:
        m = re.match(r'^frame (\S+)', line)
        if m:
            name = m.group(1)
            frames.append([name, []])
            continue
        if name is None:
            head.append(line)
        elif line.strip() and not line.startswith('#'):
            frames[-1][1].append(line)
    return head, frames


def shift_right(row, n=1):
    return ('.' * n + row)[:len(row)]


def lean(rows):
    """Rows above the hand move one pixel forward (right): the run leans into its speed."""
    return [shift_right(r) if i < HAND_ROW - 1 else r for i, r in enumerate(rows)]


def lower(rows, keep_from):
    """Everything above row keep_from drops one pixel: the body squashes over fixed feet."""
    top = rows[:keep_from]
    # the row just above keep_from is dropped, a blank comes in at the top
    return ['.' * len(rows[0])] + top[:-1] + rows[keep_from:]


def tuck(rows):
    """Rows from the belt down move one pixel up (legs drawn in under the body)."""
    belt = HAND_ROW + 2
    return rows[:belt - 1] + rows[belt:] + ['.' * len(rows[0])]


def stretch(rows):
    """The legs trail: the bottom row is repeated, the body above moves up one pixel."""
    return rows[1:HAND_ROW] + [rows[HAND_ROW]] + rows[HAND_ROW:]


def derive(frames):
    by = {n: r for n, r in frames}
    out = []
    for i in range(6):
        out.append((f'sprint{i}', lean(by[f'run{i}'])))
    out.append(('jump2', tuck(by['jump1'])))
    out.append(('fall2', stretch(by['fall0'])[:16]))
    out.append(('land1', lower(by['idle0'], HAND_ROW)))
    out.append(('wallslide2', ['.' * 16] + by['wallslide0'][:15]))
    return out


def main():
    for n in range(5):
        path = os.path.join(HERO, f'hero{n}.sprite')
        head, frames = read(path)
        frames = [f for f in frames if f[0] not in GENERATED]
        frames += [list(f) for f in derive(frames)]
        text = '\n'.join(head).rstrip('\n') + '\n'
        for name, rows in frames:
            assert len(rows) == 16 and all(len(r) == 16 for r in rows), (path, name)
            text += f'frame {name}\n' + '\n'.join(rows) + '\n'
        open(path, 'w').write(text)


if __name__ == '__main__':
    main()
