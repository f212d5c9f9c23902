#!/usr/bin/env python3
"""Writes the car templates content/Cars/<CarType>.json from the table below.

Each car: a chassis body (root: car view, rigid body, colliders, car controller, off-road add-on, gear selector),
four wheels with their models, the winch point, the dirt sprays, camera mounts and a body built from boxes and
cylinders. Run from the repository root: python3 tools/cargen/make_cars.py
"""
import json, os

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

DARK = "#202020"
GLASS = "#8FB5C8"
LIGHT = "#FFF3B0"
RED = "#D02020"
CHROME = "#B8B8B8"


def part(name, pos, scale, color, shape="Box", rot=None):
    o = {"name": name, "position": pos, "scale": scale,
         "components": [{"type": "MeshRenderer", "fields": {"shape": shape, "color": color}}]}
    if rot:
        o["rotation"] = rot
    return o


def body_parts(style, L, W, H, c_body, c_cab):
    """Boxes above the chassis origin; H is the height of the chassis floor above the wheel mounts."""
    p = []
    y0 = H  # bottom of the body
    p.append(part("Chassis", [0, y0 + 0.35, 0], [W, 0.7, L], c_body))
    p.append(part("BumperFront", [0, y0 + 0.15, L / 2 + 0.08], [W * 0.95, 0.25, 0.2], DARK))
    p.append(part("BumperRear", [0, y0 + 0.15, -L / 2 - 0.08], [W * 0.95, 0.25, 0.2], DARK))
    for s in (-1, 1):
        p.append(part("Headlight" + ("L" if s < 0 else "R"), [s * W * 0.33, y0 + 0.5, L / 2 + 0.01], [0.3, 0.2, 0.05], LIGHT))
        p.append(part("Taillight" + ("L" if s < 0 else "R"), [s * W * 0.4, y0 + 0.5, -L / 2 - 0.01], [0.2, 0.15, 0.05], RED))
    if style in ("jeep", "suv", "wide"):
        cab_len = L * (0.55 if style != "jeep" else 0.5)
        cz = -L * 0.1
        p.append(part("Cabin", [0, y0 + 1.05, cz], [W * 0.96, 0.75, cab_len], c_cab))
        p.append(part("Windscreen", [0, y0 + 1.05, cz + cab_len / 2 + 0.01], [W * 0.85, 0.55, 0.04], GLASS))
        p.append(part("SideWindows", [0, y0 + 1.1, cz], [W * 0.98, 0.4, cab_len * 0.9], GLASS))
        if style == "suv":
            p.append(part("RoofRails", [0, y0 + 1.47, cz], [W * 0.9, 0.08, cab_len * 0.9], DARK))
        if style == "jeep":
            p.append(part("SpareWheel", [0, y0 + 0.7, -L / 2 - 0.25], [0.8, 0.25, 0.8], DARK, "Cylinder", [90, 0, 0]))
        if style == "wide":
            p.append(part("Grille", [0, y0 + 0.45, L / 2 + 0.02], [W * 0.5, 0.3, 0.05], CHROME))
    elif style == "open":
        p.append(part("RollBar", [0, y0 + 1.1, -L * 0.1], [W * 0.9, 0.1, 0.1], DARK))
        for s in (-1, 1):
            p.append(part("RollBarPost" + str(s), [s * W * 0.44, y0 + 0.9, -L * 0.1], [0.1, 0.45, 0.1], DARK))
        p.append(part("Windscreen", [0, y0 + 0.95, L * 0.1], [W * 0.9, 0.5, 0.05], GLASS))
        p.append(part("Seats", [0, y0 + 0.8, -L * 0.05], [W * 0.7, 0.3, 0.6], c_cab))
    elif style in ("pickup", "monster"):
        cab_len = L * 0.35
        cz = L * 0.05
        p.append(part("Cabin", [0, y0 + 1.05, cz], [W * 0.96, 0.75, cab_len], c_cab))
        p.append(part("Windscreen", [0, y0 + 1.05, cz + cab_len / 2 + 0.01], [W * 0.85, 0.55, 0.04], GLASS))
        p.append(part("BedWallL", [-W * 0.47, y0 + 0.85, -L * 0.28], [0.08, 0.35, L * 0.42], c_body))
        p.append(part("BedWallR", [W * 0.47, y0 + 0.85, -L * 0.28], [0.08, 0.35, L * 0.42], c_body))
        p.append(part("Tailgate", [0, y0 + 0.85, -L / 2 + 0.04], [W * 0.9, 0.35, 0.08], c_body))
        if style == "monster":
            p.append(part("LightBar", [0, y0 + 1.5, cz + 0.3], [W * 0.8, 0.12, 0.15], LIGHT))
            p.append(part("Snorkel", [W * 0.5, y0 + 1.1, cz + cab_len / 2], [0.12, 1.0, 0.12], DARK, "Cylinder"))
    elif style in ("van", "vanrack"):
        p.append(part("Cabin", [0, y0 + 1.15, 0], [W * 0.98, 1.0, L * 0.98], c_cab if style == "vanrack" else c_body))
        p.append(part("Windscreen", [0, y0 + 1.25, L / 2 + 0.0], [W * 0.85, 0.5, 0.04], GLASS))
        p.append(part("SideWindows", [0, y0 + 1.3, 0], [W * 1.0, 0.35, L * 0.8], GLASS))
        p.append(part("Stripe", [0, y0 + 0.7, 0], [W * 1.01, 0.15, L * 1.0], c_cab if style == "van" else c_body))
        if style == "vanrack":
            p.append(part("RoofRack", [0, y0 + 1.72, -0.1], [W * 0.9, 0.12, L * 0.7], DARK))
            p.append(part("Jerrycans", [0, y0 + 1.9, -0.6], [W * 0.6, 0.3, 0.6], "#3E5A2A"))
    return p


def car(entry):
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
        width = 0.32 if style not in ("wide", "monster") else 0.42
        model = {"id": model_id, "name": model_id, "position": [x, mount_y - susp * 0.5, z], "children": [
            part("Tyre", [0, 0, 0], [2 * r, width, 2 * r], DARK, "Cylinder", [0, 0, 90]),
            part("Rim", [0, 0, 0], [r * 1.1, width + 0.02, r * 1.1], CHROME if style != "jeep" else c_body, "Cylinder", [0, 0, 90]),
            part("Spoke", [0, 0, 0], [width + 0.04, r * 1.5, 0.12], "#555555"),
        ]}
        objects += [wheel, model]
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
        {"name": "Body", "position": [0, body_floor - H, 0], "children": body_parts(style, L, W, H, c_body, c_cab)},
        *objects,
        {"name": "PlayerWinch", "position": [0, body_floor + 0.1, L / 2 + 0.2],
         "children": [part("Drum", [0, 0, 0], [0.25, 0.6, 0.25], CHROME, "Cylinder", [0, 0, 90])]},
        {"name": "DirtParticles", "children": [*sprays, exhaust]},
        {"name": "CockpitCamera", "position": [-W * 0.22, body_floor + 1.25, L * 0.05 if style not in ("pickup", "monster") else L * 0.08],
         "components": [{"type": "CockpitCameraMount"}]},
        {"name": "WheelCamera", "position": [-W / 2 - 0.25, mount_y, axle + 0.4], "components": [{"type": "WheelCameraMount"}]},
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
    for entry in CARS:
        with open(os.path.join(out, entry[0] + ".json"), "w") as f:
            json.dump({"object": car(entry)}, f, indent=1)
            f.write("\n")


if __name__ == "__main__":
    main()
