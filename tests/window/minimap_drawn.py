#!/usr/bin/env python3
"""Fails unless the race screenshot shows the minimap: the light band of the road and the player's green marker
inside the map box in the bottom-left corner (at 1280x720)."""
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", ".ci"))
from check_png import pixels  # noqa: E402

BOX = (26, 476, 244, 694)  # left, top, right, bottom: inside the box's frame
ROUTE = (215, 218, 224)
PLAYER = (0, 255, 0)


def near(rgb, colour, tolerance):
    return all(abs(a - b) <= tolerance for a, b in zip(rgb, colour))


def main():
    path = sys.argv[1]
    width, height, channels, rows = pixels(path)
    if (width, height) != (1280, 720):
        raise SystemExit(f"{path}: {width}x{height}, the map box is placed for 1280x720")
    route = player = 0
    left, top, right, bottom = BOX
    for y in range(top, bottom):
        row = rows[y]
        for x in range(left, right):
            rgb = row[x * channels:x * channels + 3]
            route += near(rgb, ROUTE, 14)
            player += near(rgb, PLAYER, 60)
    if route < 150 or player < 4:
        raise SystemExit(f"{path}: no minimap in the box ({route} route pixels, {player} player-marker pixels)")
    print(f"{path}: minimap drawn ({route} route pixels, {player} player-marker pixels)")


main()
