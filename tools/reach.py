"""Reachability model of a room (shared by make_templates.py).

The hero is one cell wide and two tall (feet cell and the cell above). Standing on solid ground
he can rise three cells; in water he can always rise (he swims); airborne against a wall he can
wall-jump and rise two more. Lava and acid cells may never be occupied.
"""
from collections import deque

JUMP = 3
WALL = 2

def solid(g, r, c):
    if r < 0 or r >= len(g) or c < 0 or c >= len(g[0]):
        return True
    return g[r][c] == 1

def free(g, r, c, deadly):
    """The hero can occupy feet (r, c): both cells not solid and not deadly liquid."""
    for rr in (r, r - 1):
        if solid(g, rr, c):
            return False
        if deadly and 0 <= rr < len(g) and 0 <= c < len(g[0]) and g[rr][c] == 3:
            return False
    return True

def reach(g, starts, deadly):
    """All feet cells reachable from start states [(r, c, up)]. Rows count downward."""
    seen = set()
    q = deque()
    def push(r, c, up):
        if not free(g, r, c, deadly):
            return
        if solid(g, r + 1, c):
            up = JUMP
        elif not deadly and 0 <= r < len(g) and 0 <= c < len(g[0]) and g[r][c] == 3:
            up = JUMP
        else:
            if solid(g, r, c - 1) or solid(g, r, c + 1) or solid(g, r - 1, c - 1) or solid(g, r - 1, c + 1):
                up = max(up, WALL)
        key = (r, c, up)
        if key in seen:
            return
        seen.add(key)
        q.append(key)
    for s in starts:
        push(*s)
    while q:
        r, c, up = q.popleft()
        if up > 0:
            push(r - 1, c, up - 1)
        grounded = solid(g, r + 1, c)
        for dc in (-1, 1):
            push(r, c + dc, 0 if grounded else up)
        push(r + 1, c, 0)
    return {(r, c) for r, c, _ in seen}, seen
