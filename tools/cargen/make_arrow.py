#!/usr/bin/env python3
"""Writes the route arrow's mesh, content/Meshes/NavArrow.json: a thick arrow pointing +z with a bright face on
both flat sides and darker edges, so it reads as an arrow from above, below or askew.
Run from the repository root: python3 tools/cargen/make_arrow.py
"""
import os

from lowpoly import Mesh

FACE = "#FFC531"
EDGE = "#C86A10"
T = 0.09  # half the thickness


def main():
    m = Mesh("route arrow")
    # The shaft and the head as two convex prisms; a dark rim a little behind the head outlines it.
    shaft = [(-0.16, -0.75), (0.16, -0.75), (0.16, 0.0), (-0.16, 0.0)]
    head = [(-0.5, 0.0), (0.5, 0.0), (0.0, 0.7)]
    for outline in (shaft, head):
        top = [(x, T, z) for x, z in outline]
        bottom = [(x, -T, z) for x, z in outline]
        centre = (sum(p[0] for p in top) / len(top), 0, sum(p[2] for p in top) / len(top))
        m.polygon(top, FACE, centre)
        m.polygon(bottom, FACE, centre)
        n = len(outline)
        for i in range(n):
            j = (i + 1) % n
            m.polygon([bottom[i], bottom[j], top[j], top[i]], EDGE, centre)
    out = os.path.join(os.path.dirname(__file__), "..", "..", "content", "Meshes", "NavArrow.json")
    m.write(out)
    print("route arrow: %d triangles" % m.triangle_count())


if __name__ == "__main__":
    main()
