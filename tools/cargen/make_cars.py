#!/usr/bin/env python3
"""Writes the car templates content/Cars/<CarType>.json from the table below.

Each car: a chassis body (root: car view, rigid body, colliders, car controller, off-road add-on, gear selector),
four wheels with their models, the winch point, the dirt sprays, camera mounts and a body. The body, wheel and
lamp meshes (bodies.py, lowpoly.py) go to content/Meshes/Cars/<CarType>_<Part>.json. The lamps are objects of
their own, "Headlight" facing forwards and "TailLight" facing backwards, so the lights can find them.
Run from the repository root: python3 tools/cargen/make_cars.py
"""
import json, os

import bodies

# name, body colour, cabin colour, length, width, ride height, wheel radius, mass, top speed km/h, tyre grip,
# body style, final drive
CARS = [
    ("UAZ_stock",         "#5E6B3A", "#5E6B3A", 4.0, 1.8, 0.45, 0.42, 1600,  85, 0.95, "jeep",    2.6),
    ("uaz_patriot_stock", "#3C5A78", "#3C5A78", 4.6, 1.9, 0.50, 0.44, 1800,  95, 1.00, "suv",     2.6),
    ("Ford",              "#A32B22", "#D8D4CC", 5.2, 2.0, 0.50, 0.45, 1900, 105, 1.00, "pickup",  2.6),
    ("Hammer",            "#C8B48A", "#C8B48A", 4.8, 2.2, 0.55, 0.48, 2300, 100, 1.05, "wide",    2.7),
    ("uaz_kozel",         "#4A5A30", "#2E2E2E", 3.9, 1.8, 0.50, 0.44, 1500, 100, 1.05, "open",    2.6),
    ("uaz_pickup_1",      "#7A8C96", "#7A8C96", 4.9, 1.9, 0.50, 0.44, 1800, 100, 1.05, "pickup",  2.6),
    ("Patriot",           "#E8E8E4", "#E8E8E4", 4.7, 1.9, 0.55, 0.46, 1900, 115, 1.08, "suv",     2.6),
    ("Uaz_buxanka_3",     "#D9A33A", "#D9A33A", 4.4, 2.0, 0.55, 0.46, 2000, 105, 1.08, "van",     2.7),
    ("Uaz_buxanka_2",     "#2F6B4F", "#E9E3D0", 4.4, 2.0, 0.60, 0.48, 2100, 115, 1.12, "vanrack", 2.7),
    ("UAZPickup2",        "#1F1F24", "#B22222", 5.0, 2.0, 0.60, 0.48, 2200, 125, 1.15, "monster", 2.6),
]

MESHES = "Meshes/Cars/"


def model(name, mesh, pos=None, rot=None):
    """An object drawing one of the car's generated meshes."""
    o = {"name": name, "components": [{"type": "MeshRenderer", "fields": {"shape": "Custom", "mesh": MESHES + mesh}}]}
    if pos:
        o["position"] = pos
    if rot:
        o["rotation"] = rot
    return o


def wheel_width(style):
    return 0.32 if style not in ("wide", "monster") else 0.42


def meshes(entry):
    """Builds the car's meshes; returns them by file name with the body's measures."""
    name, c_body, c_cab, L, W, H, r, *_ , style, _fd = entry
    ww = wheel_width(style)
    rim = bodies.LOOKS[name].get("rim") or c_body
    w = bodies.make_wheel(name, r, ww, rim)
    b = bodies.build(name, L, W, H, r, ww, c_body, c_cab, w)
    return {name + "_Wheel": w, name + "_Body": b["body"], name + "_Headlight": b["head"], name + "_TailLight": b["back"]}, b


def car(entry, look):
    name, c_body, c_cab, L, W, H, r, mass, vmax, grip, style, fd = entry
    axle = L / 2 - r - 0.25
    track = W / 2 - 0.05
    susp = 0.3
    # Wheel mounts: the top of the suspension, about a wheel radius plus some travel above the ground at rest.
    mount_y = 0.0
    body_floor = mount_y - 0.1 + (H - 0.45)
    objects = []
    wheel_refs = {}
    for key, x, z in (("FL", -track, axle), ("FR", track, axle), ("RL", -track, -axle), ("RR", track, -axle)):
        model_id = key + "_Model"
        wheel = {"id": key, "name": key, "position": [x, mount_y, z], "components": [
            {"type": "WheelCollider", "fields": {
                "radius": r, "suspensionDistance": susp, "mass": 25,
                "suspensionSpring": {"spring": mass * 22, "damper": mass * 2.2, "targetPosition": 0.5},
                "forceAppPointDistance": 0.25}},
            {"type": "CarWheel", "fields": {
                "wheelModel": {"ref": model_id},
                "forwardFrictionCurve": {"extremumSlip": 0.4, "extremumValue": grip, "asymptoteSlip": 2.0, "asymptoteValue": grip * 0.8, "stiffness": 1},
                "sidewaysFrictionCurve": {"extremumSlip": 0.3, "extremumValue": grip, "asymptoteSlip": 2.0, "asymptoteValue": grip * 0.75, "stiffness": 1}}}]}
        # The wheel mesh's rim faces +x: the left wheels are turned round so theirs face outwards too.
        wheel_model = {"id": model_id, "name": model_id, "position": [x, mount_y - susp * 0.5, z], "children": [
            model("Wheel", name + "_Wheel", rot=[0, 180, 0] if x < 0 else None)]}
        objects += [wheel, wheel_model]
        wheel_refs[key] = {"ref": key}
    sprays = []
    for key, x, z in (("SprayFL", -track, axle), ("SprayFR", track, axle), ("SprayRL", -track, -axle), ("SprayRR", track, -axle)):
        sprays.append({"id": key, "name": key, "active": False, "position": [x, mount_y - susp, z - r], "rotation": [-30, 180, 0],
                       "components": [{"type": "ParticleSystem", "fields": {
                           "emissionRate": 5, "startSpeed": 5, "startSize": 0.7, "startLifetime": 1.2, "color": "#5A4030",
                           "spreadAngle": 30, "gravityModifier": 1, "maxParticles": 200, "playOnAwake": False, "loop": True}}]})
    exhaust = {"name": "Exhaust", "active": False, "position": [W * 0.3, body_floor + 0.1, -L / 2 - 0.1], "rotation": [0, 180, 0],
               "components": [{"type": "ParticleSystem", "fields": {
                   "emissionRate": 8, "startSpeed": 0.8, "startSize": 0.25, "startLifetime": 1.0, "color": "#9A9A9A",
                   "spreadAngle": 15, "maxParticles": 60, "playOnAwake": False}}]}
    children = [
        {"name": "Body", "position": [0, body_floor - H, 0], "children": [
            model("Shell", name + "_Body"),
            model("Headlight", name + "_Headlight", pos=look["head_pos"]),
            model("TailLight", name + "_TailLight", pos=look["tail_pos"], rot=[0, 180, 0])]},
        *objects,
        {"name": "PlayerWinch", "position": [0, body_floor + 0.1, L / 2 + 0.2],
         "children": [model("Drum", "Winch")]},
        {"name": "DirtParticles", "children": [*sprays, exhaust]},
        {"name": "CockpitCamera", "position": [look["eye"][0], round(look["eye"][1] + body_floor - H, 3), look["eye"][2]],
         "components": [{"type": "CockpitCameraMount"}]},
        # Out beside and behind the front left wheel, turned a little in and down: the wheel and its well on the
        # right, the road ahead; level with the body's corner the view was a wall of paint.
        {"name": "WheelCamera", "position": [round(-W / 2 - 0.7, 3), round(mount_y + 0.15, 3), round(axle - r - 0.6, 3)],
         "rotation": [6, 6, 0], "components": [{"type": "WheelCameraMount"}]},
        {"name": "BrakeZone", "position": [0, 0, L / 2 + 6], "components": [{"type": "BrakeZone", "fields": {"targetSpeed": 50}}]},
        {"name": "CenterOfMass", "position": [0, body_floor - 0.05, 0.1], "components": [{"type": "CenterOfMass"}]},
    ]
    sprays_ref = [{"ref": s["id"]} for s in sprays]
    root = {
        "id": "root", "name": name, "tag": "Player", "layer": 9,
        "components": [
            {"type": "CarView", "fields": {"type": name, "view": {"ref": "root"}}},
            {"type": "Rigidbody", "fields": {"mass": mass, "centerOfMass": [0, body_floor - 0.05, 0.1], "angularDrag": 0.6, "drag": 0.02, "neverSleep": True}},
            {"type": "BoxCollider", "fields": {"center": [0, body_floor + 0.5, 0], "size": [W, 1.0, L]}},
            {"type": "BoxCollider", "fields": {"center": [0, body_floor + 0.5, 0], "size": [W + 0.2, 1.3, L + 0.2], "isTrigger": True}},
            {"type": "CarController", "fields": {
                "FrontLeftWheel": wheel_refs["FL"], "FrontRightWheel": wheel_refs["FR"],
                "RearLeftWheel": wheel_refs["RL"], "RearRightWheel": wheel_refs["RR"],
                "engineTorque": 400, "maxspeed": vmax, "brakeTorque": 800, "finalDrive": fd,
                "gearRatios": [3.6, 2.2, 1.5, 1.1, 0.9], "reverseRatio": 3.4, "maxEngineRPM": 3600}},
            {"type": "OffroadCarController", "fields": {"dirtParaicles": sprays_ref}},
            {"type": "TowGear"},
        ],
        "children": children,
    }
    return root


def main():
    out = os.path.join(os.path.dirname(__file__), "..", "..", "content", "Cars")
    os.makedirs(out, exist_ok=True)
    mesh_dir = os.path.join(out, "..", "Meshes", "Cars")
    os.makedirs(mesh_dir, exist_ok=True)
    bodies.make_winch().write(os.path.join(mesh_dir, "Winch.json"))
    for entry in CARS:
        parts, look = meshes(entry)
        for file, m in parts.items():
            m.write(os.path.join(mesh_dir, file + ".json"))
        print("%-18s %5d triangles (body %d, wheel %d)" % (entry[0], sum(m.triangle_count() for m in parts.values())
              + 3 * parts[entry[0] + "_Wheel"].triangle_count(), parts[entry[0] + "_Body"].triangle_count(),
              parts[entry[0] + "_Wheel"].triangle_count()))
        with open(os.path.join(out, entry[0] + ".json"), "w") as f:
            json.dump({"object": car(entry, look)}, f, indent=1)
            f.write("\n")


if __name__ == "__main__":
    main()
