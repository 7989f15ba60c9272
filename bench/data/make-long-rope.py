#!/usr/bin/env python3
"""Writes a copy of an assets folder whose HangingRope template has N links (joints, bones and tube
listed like the shipped rope's), to time --check-data against the size of the data:
    make-long-rope.py ASSETS OUT N"""
import json, shutil, sys

src, out, n = sys.argv[1], sys.argv[2], int(sys.argv[3])
shutil.rmtree(out, ignore_errors=True)
shutil.copytree(src, out)
link = lambda i: f"Link{i:06d}"
bone = lambda i: f"Bone{i:06d}"
children = [{"name": "Anchor", "components": [{"type": "Rigidbody3D", "bodyType": "Kinematic"}]}]
for i in range(n):
    children.append({"name": link(i), "position": [0.6 * i, -0.3, 0], "components": [
        {"type": "Rigidbody3D", "mass": 1.0, "useGravity": False, "linearDrag": 46.0, "angularDrag": 40.0},
        {"type": "SphereCollider3D", "center": [-0.15, 0, 0], "radius": 0.15, "material": "@RopeGrip"},
        {"type": "SphereCollider3D", "center": [0.15, 0, 0], "radius": 0.15, "material": "@RopeGrip"},
        {"type": "BallSocketJoint3D", "connectedBody": "HangingRope/" + (link(i - 1) if i else "Anchor"),
         "anchor": [-0.3, 0, 0], "connectedAnchor": [0.3, 0, 0]}]})
children.append({"name": "Head", "position": [0.6 * n - 0.15, -0.3, 0], "components": [
    {"type": "Rigidbody3D", "mass": 0.3, "useGravity": False, "linearDrag": 46.0, "angularDrag": 40.0},
    {"type": "SphereCollider3D", "radius": 0.2},
    {"type": "BallSocketJoint3D", "connectedBody": "HangingRope/" + link(n - 1), "anchor": [0, 0, 0.15], "connectedAnchor": [0.3, 0, 0]},
    {"type": "RealHead", "Target": "HangingRope/Director", "force": 150.0, "firstJoint": "HangingRope/" + link(n - 1)}]})
children.append({"name": "Bones", "children": [{"name": bone(i)} for i in range(2 * n)]})
children.append({"name": "Director", "components": [{"type": "Rigidbody3D", "bodyType": "Kinematic"},
    {"type": "SphereCollider3D", "radius": 0.2}, {"type": "RopeDirectorController", "force": 200, "inputType": 1}]})
bones = ["HangingRope/Bones/" + bone(i) for i in range(2 * n)]
rope = {"name": "HangingRope", "components": [
    {"type": "RopeMeshController", "smooth": 0.6, "joints": ["HangingRope/" + link(i) for i in reversed(range(n))], "bones": bones},
    {"type": "RopeAxisHelper", "firstJoint": "HangingRope/" + link(n - 1), "bones": bones},
    {"type": "TubeRenderer", "Bones": ["HangingRope/Head"] + bones, "Radius": 0.14, "Material": "@RopeBody"}],
    "children": children}
with open(f"{out}/templates/HangingRope.json", "w") as f:
    json.dump(rope, f)
