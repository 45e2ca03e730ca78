#!/usr/bin/env python3
"""Generates the sample's low-poly map models as glTF 2.0 files into Assets/BundleResources/models
(run from samples/thornhold). Each part is a convex solid with flat faces; each material is one primitive."""
import base64, json, math, os, struct

ROOT = "Assets/BundleResources/models"

def prism(cx, cz, radius, y0, y1, sides, turn=0.0):
    """Vertical prism: faces as lists of points, outward order not yet fixed."""
    ring = [(cx + radius * math.cos(turn + 2 * math.pi * i / sides), cz + radius * math.sin(turn + 2 * math.pi * i / sides)) for i in range(sides)]
    faces = [[(x, y0, z) for x, z in ring], [(x, y1, z) for x, z in ring]]
    for i in range(sides):
        (ax, az), (bx, bz) = ring[i], ring[(i + 1) % sides]
        faces.append([(ax, y0, az), (bx, y0, bz), (bx, y1, bz), (ax, y1, az)])
    return faces

def pyramid(cx, cz, radius, y0, y1, sides, turn=0.0):
    ring = [(cx + radius * math.cos(turn + 2 * math.pi * i / sides), cz + radius * math.sin(turn + 2 * math.pi * i / sides)) for i in range(sides)]
    faces = [[(x, y0, z) for x, z in ring]]
    for i in range(sides):
        (ax, az), (bx, bz) = ring[i], ring[(i + 1) % sides]
        faces.append([(ax, y0, az), (bx, y0, bz), (cx, y1, cz)])
    return faces

def box(x0, y0, z0, x1, y1, z1):
    return [
        [(x0, y0, z0), (x1, y0, z0), (x1, y0, z1), (x0, y0, z1)], [(x0, y1, z0), (x1, y1, z0), (x1, y1, z1), (x0, y1, z1)],
        [(x0, y0, z0), (x1, y0, z0), (x1, y1, z0), (x0, y1, z0)], [(x0, y0, z1), (x1, y0, z1), (x1, y1, z1), (x0, y1, z1)],
        [(x0, y0, z0), (x0, y0, z1), (x0, y1, z1), (x0, y1, z0)], [(x1, y0, z0), (x1, y0, z1), (x1, y1, z1), (x1, y1, z0)]]

def sub(a, b): return (a[0] - b[0], a[1] - b[1], a[2] - b[2])
def cross(a, b): return (a[1] * b[2] - a[2] * b[1], a[2] * b[0] - a[0] * b[2], a[0] * b[1] - a[1] * b[0])
def dot(a, b): return a[0] * b[0] + a[1] * b[1] + a[2] * b[2]
def norm(a):
    l = math.sqrt(dot(a, a)) or 1
    return (a[0] / l, a[1] / l, a[2] / l)

def triangles(solid):
    """Flat-shaded triangles wound counter-clockwise seen from outside (glTF's front faces)."""
    points = [p for face in solid for p in face]
    centre = tuple(sum(p[i] for p in points) / len(points) for i in range(3))
    out = []
    for face in solid:
        n = norm(cross(sub(face[1], face[0]), sub(face[2], face[0])))
        mid = tuple(sum(p[i] for p in face) / len(face) for i in range(3))
        if dot(n, sub(mid, centre)) < 0:
            face, n = face[::-1], (-n[0], -n[1], -n[2])
        for i in range(1, len(face) - 1):
            out.append(((face[0], face[i], face[i + 1]), n))
    return out

def write(name, parts):
    """parts: [(material name, (r, g, b), [solids])]."""
    blob = bytearray()
    views, accessors, primitives = [], [], []
    def add(data, count, kind, target, extra=None):
        while len(blob) % 4:
            blob.append(0)
        views.append({"buffer": 0, "byteOffset": len(blob), "byteLength": len(data), "target": target})
        blob.extend(data)
        accessor = {"bufferView": len(views) - 1, "componentType": 5126 if kind != "SCALAR" else 5125, "count": count, "type": kind}
        accessor.update(extra or {})
        accessors.append(accessor)
        return len(accessors) - 1
    for m, (mat, _, solids) in enumerate(parts):
        tris = [t for s in solids for t in triangles(s)]
        pos = [p for (ps, _) in tris for p in ps]
        nrm = [n for (_, n) in tris for _ in range(3)]
        lo = [min(p[i] for p in pos) for i in range(3)]
        hi = [max(p[i] for p in pos) for i in range(3)]
        p_acc = add(b"".join(struct.pack("<3f", *p) for p in pos), len(pos), "VEC3", 34962, {"min": lo, "max": hi})
        n_acc = add(b"".join(struct.pack("<3f", *n) for n in nrm), len(nrm), "VEC3", 34962)
        i_acc = add(b"".join(struct.pack("<I", i) for i in range(len(pos))), len(pos), "SCALAR", 34963)
        primitives.append({"attributes": {"POSITION": p_acc, "NORMAL": n_acc}, "indices": i_acc, "material": m, "mode": 4})
    doc = {
        "asset": {"version": "2.0", "generator": "make_models.py"},
        "scene": 0, "scenes": [{"nodes": [0]}], "nodes": [{"name": name, "mesh": 0}],
        "meshes": [{"name": name, "primitives": primitives}],
        "materials": [{"name": mat, "pbrMetallicRoughness": {"baseColorFactor": [c[0], c[1], c[2], 1.0], "metallicFactor": 0, "roughnessFactor": 1}}
                      for (mat, c, _) in parts],
        "buffers": [{"byteLength": len(blob), "uri": "data:application/octet-stream;base64," + base64.b64encode(bytes(blob)).decode()}],
        "bufferViews": views, "accessors": accessors,
    }
    os.makedirs(ROOT, exist_ok=True)
    with open(f"{ROOT}/{name}.gltf", "w") as f:
        json.dump(doc, f, indent=1)
        f.write("\n")

STONE, DARK, ROOF, WOOD, WALL, GOLD = (0.72, 0.70, 0.66), (0.52, 0.50, 0.48), (0.62, 0.18, 0.14), (0.45, 0.30, 0.18), (0.86, 0.80, 0.66), (0.85, 0.68, 0.2)

corners = [(-1.6, -1.6), (1.6, -1.6), (1.6, 1.6), (-1.6, 1.6)]
write("castle", [
    ("stone", STONE, [box(-1.4, 0, -0.25 - 1.35, 1.4, 1.0, -1.35), box(-1.4, 0, 1.35, 1.4, 1.0, 1.6), box(-1.6, 0, -1.4, -1.35, 1.0, 1.4), box(1.35, 0, -1.4, 1.6, 1.0, 1.4),
                      box(-0.8, 0, -0.8, 0.8, 2.2, 0.8)] + [prism(x, z, 0.42, 0, 1.6, 8) for x, z in corners]),
    ("gate", WOOD, [box(-0.3, 0, -1.65, 0.3, 0.65, -1.55)]),
    ("roof", ROOF, [pyramid(x, z, 0.5, 1.6, 2.4, 8) for x, z in corners] + [pyramid(0, 0, 1.05, 2.2, 3.1, 4, math.pi / 4)]),
    ("banner", GOLD, [box(-0.04, 3.0, -0.04, 0.04, 3.5, 0.04), box(0.04, 3.3, -0.02, 0.4, 3.5, 0.02)]),
])
write("house", [
    ("wall", WALL, [box(-0.45, 0, -0.35, 0.45, 0.55, 0.35)]),
    ("roof", ROOF, [[[(-0.5, 0.55, -0.4), (0.5, 0.55, -0.4), (0.5, 0.55, 0.4), (-0.5, 0.55, 0.4)],
                     [(-0.5, 0.55, -0.4), (0.5, 0.55, -0.4), (0.5, 0.9, 0.0), (-0.5, 0.9, 0.0)],
                     [(-0.5, 0.55, 0.4), (0.5, 0.55, 0.4), (0.5, 0.9, 0.0), (-0.5, 0.9, 0.0)],
                     [(-0.5, 0.55, -0.4), (-0.5, 0.55, 0.4), (-0.5, 0.9, 0.0)], [(0.5, 0.55, -0.4), (0.5, 0.55, 0.4), (0.5, 0.9, 0.0)]]]),
    ("door", WOOD, [box(-0.1, 0, -0.37, 0.1, 0.3, -0.34)]),
])
write("tower", [
    ("stone", DARK, [prism(0, 0, 0.35, 0, 1.5, 6)]),
    ("roof", ROOF, [pyramid(0, 0, 0.45, 1.5, 2.2, 6)]),
])
write("tree", [
    ("trunk", WOOD, [prism(0, 0, 0.07, 0, 0.35, 5)]),
    ("leaves", (0.22, 0.48, 0.2), [pyramid(0, 0, 0.38, 0.25, 1.05, 7), pyramid(0, 0, 0.3, 0.6, 1.3, 7)]),
])
