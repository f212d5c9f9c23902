#!/usr/bin/env python3
"""Writes content/Scenes/TestTrack.json: a ground to try every car on (--dev --scene TestTrack).

A start line, a mud pool with a winch post beyond it, a steep hill and a gentle one, a snow patch, deep water,
trees, a trailer, the follow camera with its views, and buttons for the aids. Run from the repository root.
"""
import json, math, os, random

RES, SIZE = 129, 256.0
CELL = SIZE / (RES - 1)
OX, OZ = -128.0, -128.0
SPAWN = (0.0, -84.0)
PIT = (0.0, -50.0)  # the mud runs along x = 0 from z = -68 to z = -6
SNOW = (55.0, -55.0)
WATER = (-55.0, -75.0)
HILL_X = (-80.0, -40.0)


def pit(x, z):
    """The mud: a dip 1.5 deep, then a slope of one in four up to a plateau 10 high, all of it mud up to z = -6."""
    if z < -68 or z > 40:
        along = 0.0
    elif z < -58:
        along = -(z + 68) * 0.15
    elif z < -48:
        along = -1.5
    elif z < -2:
        along = -1.5 + (z + 48) * 0.25
    elif z < 10:
        along = 10.0
    else:
        along = 10.0 - (z - 10) / 3.0
    out = max(0.0, abs(x - PIT[0]) - 12)
    if along > 0:
        return max(0.0, along - out * 0.5)
    return min(0.0, along + out * 0.3)


def water(x, z):
    r = math.hypot(x - WATER[0], z - WATER[1])
    return -3.0 if r < 10 else (-3.0 + (r - 10) * 0.5 if r < 16 else 0.0)


def steep_hill(x, z):
    # 38 degrees up from z = -20 to a plateau 25 high, 15 degrees down on the far side; sides fall off one in one.
    t = math.tan(math.radians(38))
    up = (z + 20) * t
    down = 25 - (z - 40) * math.tan(math.radians(15))
    h = max(0.0, min(25.0, up, down))
    side = max(0.0, abs(x - (HILL_X[0] + HILL_X[1]) / 2) - 20)
    return max(0.0, h - side)


def gentle_hill(x, z):
    r = math.hypot(x - 60, z - 40)
    return 10 * (0.5 + 0.5 * math.cos(math.pi * r / 35)) if r < 35 else 0.0


def height(x, z):
    base = 0.25 * math.sin(x * 0.07) * math.cos(z * 0.05)
    near = lambda c, rad: math.hypot(x - c[0], z - c[1]) < rad
    if (abs(x) < 20 and -72 < z < 44) or near(WATER, 18) or near(SPAWN, 14):
        base = 0.0
    return round(base + pit(x, z) + water(x, z) + steep_hill(x, z) + gentle_hill(x, z), 3)


def colour(x, z, h):
    if abs(x - PIT[0]) < 12 and -68 < z < -6:
        return "#4A3524"
    if math.hypot(x - SNOW[0], z - SNOW[1]) < 15:
        return "#EEF2F4"
    if math.hypot(x - WATER[0], z - WATER[1]) < 17:
        return "#B8A77A"
    if abs(x - SPAWN[0]) < 3 and abs(z - SPAWN[1]) < 10:
        return "#8C8A80"
    if h > 4:
        return "#7C7A5A" if h > 15 else "#6E7B45"
    g = 0.5 + 0.5 * math.sin(x * 0.21 + z * 0.13)
    return "#%02X%02X%02X" % (int(80 + 20 * g), int(110 + 25 * g), int(55 + 10 * g))


def mr(shape, colour_):
    return {"type": "MeshRenderer", "fields": {"shape": shape, "color": colour_}}


def rect(amin, amax, pos, size, pivot=None):
    f = {"anchorMin": amin, "anchorMax": amax, "anchoredPosition": pos, "sizeDelta": size}
    if pivot:
        f["pivot"] = pivot
    return {"type": "RectTransform", "fields": f}


def button(oid, label, pos, colour_, calls=None, active=True, extra=None):
    o = {"id": oid, "name": oid, "components": [
        rect([1, 1], [1, 1], [pos[0], -pos[1]], [150, 64], [1, 1]),
        {"type": "Image", "fields": {"color": colour_}},
        {"type": "Button", "fields": {"onClick": {"calls": calls or []}}}] + (extra or []),
        "children": [{"name": "Label", "components": [
            rect([0, 0], [1, 1], [0, 0], [0, 0]),
            {"type": "Text", "fields": {"text": label, "fontSize": 24, "alignment": "MiddleCenter", "color": "#FFF6E0", "bold": True}}]}]}
    if not active:
        o["active"] = False
    return o


def call(target, component, method, argument=None):
    c = {"target": {"ref": target}, "component": component, "method": method}
    if argument is not None:
        c["argument"] = argument
    return c


def tree(i, x, z, h):
    s = 0.8 + (i * 37 % 10) / 20
    return {"name": "Tree%d" % i, "tag": "Tree", "position": [x, h, z], "children": [
        {"name": "Trunk", "position": [0, 1.5 * s, 0], "scale": [0.45 * s, 3 * s, 0.45 * s],
         "components": [mr("Cylinder", "#6B4A2B"), {"type": "CapsuleCollider", "fields": {"radius": 0.5, "height": 1}}]},
        {"name": "Crown", "position": [0, 4.5 * s, 0], "scale": [3.2 * s, 5 * s, 3.2 * s], "components": [mr("Cone", "#2F6B3A")]},
    ]}


def main():
    heights, colours = [], []
    for iz in range(RES):
        for ix in range(RES):
            x, z = OX + ix * CELL, OZ + iz * CELL
            h = height(x, z)
            heights.append(h)
            colours.append(colour(x, z, h))

    random.seed(7)
    trees = []
    while len(trees) < 45:
        x, z = random.uniform(-120, 120), random.uniform(-120, 120)
        clear = [(SPAWN, 18), (PIT, 30), ((0, -20), 22), ((0, 10), 22), (SNOW, 18), (WATER, 20), ((-60, 10), 45), ((60, 40), 30), ((0, 0), 6)]
        if any(math.hypot(x - c[0], z - c[1]) < r for c, r in clear) or abs(x) < 8:
            continue
        trees.append(tree(len(trees), round(x, 1), round(z, 1), height(x, z) - 0.1))

    loading = {"id": "loadingBack", "name": "LoadingBack", "active": False, "components": [
        rect([0, 0], [1, 1], [0, 0], [0, 0]), {"type": "Image", "fields": {"color": "#16201A"}}], "children": [
        {"id": "loadingText", "name": "LoadingText", "components": [rect([0.5, 0.5], [0.5, 0.5], [0, -40], [900, 60]),
            {"type": "Text", "fields": {"text": "LOADING...", "fontSize": 40, "alignment": "MiddleCenter", "color": "#E0A640", "bold": True}}]},
        {"id": "loadingBar", "name": "LoadingBar", "components": [rect([0.5, 0.5], [0.5, 0.5], [0, 30], [600, 24]),
            {"type": "Image", "fields": {"color": "#2A3A30", "raycastTarget": False}},
            {"type": "Slider", "fields": {"interactable": False, "fillRect": {"ref": "loadingFill"}}}], "children": [
            {"id": "loadingFill", "name": "Fill", "components": [rect([0, 0], [1, 1], [0, 0], [0, 0]),
                {"type": "Image", "fields": {"color": "#E0A640", "raycastTarget": False}}]}]}]}
    ui_children = [
        {"name": "TouchPad", "components": [rect([0, 0], [1, 1], [0, 0], [0, 0]), {"type": "TouchPad"}]},
        {"id": "mudImage", "name": "MudSplash", "components": [rect([0, 0], [1, 1], [0, 0], [0, 0]),
                                                             {"type": "Image", "fields": {"color": [0.29, 0.2, 0.12, 0], "raycastTarget": False}}]},
        {"id": "hud", "name": "Hud", "components": [rect([0, 0], [0, 0], [20, 16], [900, 40], [0, 0]),
                                                   {"type": "Text", "fields": {"text": "", "fontSize": 26, "color": "#FFF6E0", "bold": True}}]},
        {"name": "Help", "components": [rect([0, 1], [0, 1], [20, -16], [760, 120], [0, 1]),
                                        {"type": "Text", "fields": {"fontSize": 18, "color": "#F0EAD8", "text":
                                            "W/S or stick, triggers: drive and brake   A/D: steer   G: low gear   L: diff lock   R: forwards/reverse\n"
                                            "C: camera view   PgUp/PgDn or bumpers: change car   Backspace: back to the start\n"
                                            "Winch: WINCH, then click a tree or the post; hold the mouse on REEL"}}]},
        button("lowOff", "LOW", [-20, 20], "#55606A", [call("gm", "GameManager", "LowGear")]),
        button("lowOn", "LOW ON", [-20, 20], "#D0862A", [call("gm", "GameManager", "LowGear")], active=False),
        button("diffOff", "DIFF", [-180, 20], "#55606A", [call("gm", "GameManager", "DiffLock")]),
        button("diffOn", "DIFF ON", [-180, 20], "#D0862A", [call("gm", "GameManager", "DiffLock")], active=False),
        {"id": "gearBtn", "name": "GearBox", "components": [
            rect([1, 1], [1, 1], [-340, -20], [64, 64], [1, 1]),
            {"type": "Image", "fields": {"sprite": "Images/dr1"}},
            {"type": "Button"}]},
        {"id": "gearBar", "name": "GearBar", "components": [
            rect([1, 1], [1, 1], [-340, -90], [64, 14], [1, 1]),
            {"type": "Image", "fields": {"color": "#30343A"}},
            {"type": "Scrollbar", "fields": {"interactable": False, "numberOfSteps": 2}}]},
        button("winchArm", "WINCH", [-20, 100], "#3F6E4A", [call("winch", "WinchLogic", "CanAttach", "true")]),
        button("reel", "REEL", [-180, 100], "#3F6E4A", extra=[{"type": "EventTrigger"}]),
        button("winchStop", "STOP", [-340, 170], "#8A3A30", [call("winch", "WinchLogic", "StopDragging")]),
        button("view", "VIEW", [-20, 180], "#55606A", [call("gm", "GameManager", "ChangeCamera")]),
        button("next", "NEXT CAR", [-180, 180], "#55606A", [call("spawner", "TestDriveSpawner", "NextCar")]),
        button("reset", "RESET", [-20, 260], "#55606A", [call("spawner", "TestDriveSpawner", "Respawn")]),
    ]

    trailer_h = height(9, -80)
    trailer = {"id": "trailer", "name": "Trailer", "layer": 0, "position": [9, trailer_h + 0.9, -80], "components": [
        {"type": "Rigidbody", "fields": {"mass": 350, "centerOfMass": [0, -0.1, 0], "angularDrag": 0.5}},
        {"type": "BoxCollider", "fields": {"center": [0, 0.1, 0], "size": [1.6, 0.5, 2.4]}},
        {"type": "SphereCollider", "fields": {"center": [0, -0.45, 1.9], "radius": 0.18}},
        {"type": "KostilBody", "fields": {"isTrailer": True}},
        {"type": "CarWheelRotator", "fields": {"WheelsWithoutSteer": [{"ref": "tlm"}, {"ref": "trm"}], "wheelColliders": [{"ref": "tl"}, {"ref": "tr"}]}},
    ], "children": [
        {"name": "Bed", "position": [0, 0.1, 0], "scale": [1.6, 0.5, 2.4], "components": [mr("Box", "#6A5A3A")]},
        {"name": "Drawbar", "position": [0, -0.1, 1.6], "scale": [0.12, 0.12, 1.0], "components": [mr("Box", "#303030")]},
        {"id": "tl", "name": "WheelL", "position": [-0.95, 0, -0.2], "components": [
            {"type": "WheelCollider", "fields": {"radius": 0.35, "suspensionDistance": 0.2, "suspensionSpring": {"spring": 15000, "damper": 1200, "targetPosition": 0.5}}}]},
        {"id": "tr", "name": "WheelR", "position": [0.95, 0, -0.2], "components": [
            {"type": "WheelCollider", "fields": {"radius": 0.35, "suspensionDistance": 0.2, "suspensionSpring": {"spring": 15000, "damper": 1200, "targetPosition": 0.5}}}]},
        {"id": "tlm", "name": "WheelModelL", "position": [-0.95, -0.15, -0.2], "children": [
            {"name": "Tyre", "rotation": [0, 0, 90], "scale": [0.7, 0.25, 0.7], "components": [mr("Cylinder", "#202020")]}]},
        {"id": "trm", "name": "WheelModelR", "position": [0.95, -0.15, -0.2], "children": [
            {"name": "Tyre", "rotation": [0, 0, 90], "scale": [0.7, 0.25, 0.7], "components": [mr("Cylinder", "#202020")]}]},
    ]}

    ui_children.append(loading)

    objects = [
        {"name": "Settings", "components": [{"type": "SceneRenderSettings", "fields": {
            "skybox": {"color": "#7FA9D8"}, "ambientLight": [0.5, 0.5, 0.55], "fog": True, "fogColor": "#B9CCD2", "fogDensity": 0.004, "sun": {"ref": "sun"}}}]},
        {"id": "sun", "name": "Sun", "rotation": [50, -30, 0], "components": [{"type": "Light", "fields": {"intensity": 1.05}}]},
        {"name": "Ground", "tag": "Terrain", "layer": 8, "position": [OX, 0, OZ], "components": [
            {"type": "Terrain", "fields": {"resolution": RES, "size": SIZE, "heights": heights, "colors": colours}},
            {"type": "TerrainCollider"}]},
        {"name": "EventSystem", "components": [{"type": "EventSystem"}]},
        {"id": "gm", "name": "GameManager", "components": [{"type": "GameManager", "fields": {
            "lowOnButton": {"ref": "lowOn"}, "lowOffButton": {"ref": "lowOff"},
            "diffLockOnButton": {"ref": "diffOn"}, "diffLockOffButton": {"ref": "diffOff"},
            "gearBoxButton": {"ref": "gearBtn"}, "gearBoxScrollbar": {"ref": "gearBar"},
            "DirtImage": {"ref": "mudImage"}, "rain": False,
            "MudAudioSource": {"ref": "mudSound"}, "SplashAudioSource": {"ref": "splashSound"}, "engineSound": {"ref": "engineSound"}}}]},
        # The level's sounds, as every level has them; the game manager moves the car's onto the car.
        {"name": "Sounds", "components": [
            {"type": "SoundSource", "id": "levelSound"},
            {"type": "AudioManager", "fields": {"source": {"ref": "levelSound"},
                                                 "clips": ["Sounds/mission_win", "Sounds/mission_fail", "Sounds/hydraulic", "Sounds/refuse"]}}],
         "children": [
            {"id": "engineSound", "name": "EngineSound", "components": [
                {"type": "SoundSource", "fields": {"clip": "Sounds/engine", "volume": 0.5, "loop": True, "spatial": True}},
                {"type": "EngineSound", "fields": {"source": {"ref": "engineSound"}}}]},
            {"id": "mudSound", "name": "MudSound", "components": [
                {"type": "SoundSource", "fields": {"clip": "Sounds/mud", "volume": 0.8, "spatial": True}}]},
            {"id": "splashSound", "name": "SplashSound", "components": [
                {"type": "SoundSource", "fields": {"clip": "Sounds/splash", "spatial": True}}]}]},
        {"name": "Loader", "components": [{"type": "Loading", "fields": {
            "Back": {"ref": "loadingBack"}, "Progress": {"ref": "loadingBar"}, "Status": {"ref": "loadingText"}}}]},
        {"id": "spawner", "name": "Start", "position": [SPAWN[0], 1.2, SPAWN[1]], "components": [
            {"type": "TestDriveSpawner", "fields": {"carType": "UAZ_stock", "trailers": [{"ref": "trailer"}], "hud": {"ref": "hud"}}}]},
        {"name": "Main Camera", "tag": "MainCamera", "position": [0, 4, -94], "components": [
            {"type": "Camera", "fields": {"fieldOfView": 60, "farClipPlane": 700}},
            {"type": "CarCamera"},
            {"type": "OrbitCamera", "enabled": False},
            {"type": "CarCameraManager"}]},
        {"id": "winch", "name": "Winch", "components": [
            {"type": "LineRenderer", "fields": {"color": "#E8D24A", "width": 0.1}},
            {"type": "WinchLogic", "fields": {"dragButton": {"ref": "reel"}, "stopButton": {"ref": "winchStop"},
                                             "inputMask": {"value": -1 & ~(1 << 9) & ~(1 << 2)}, "groundMask": {"value": 1 << 8}}}]},
        {"name": "UI", "components": [{"type": "Canvas"}], "children": ui_children},
        {"name": "MudPool", "position": [PIT[0], 4.5, -37], "components": [
            {"type": "BoxCollider", "fields": {"size": [24, 14, 62], "isTrigger": True}}, {"type": "DirtTrigger"}]},
        {"name": "WinchPost", "position": [0, 10, 2], "children": [
            {"name": "Post", "position": [0, 1.6, 0], "scale": [0.5, 3.2, 0.5],
             "components": [mr("Cylinder", "#7A5A3A"), {"type": "BoxCollider"}]},
            {"name": "Cap", "position": [0, 3.3, 0], "scale": [0.7, 0.2, 0.7], "components": [mr("Cylinder", "#C0A040")]}]},
        {"name": "SnowPatch", "position": [SNOW[0], 0, SNOW[1]], "components": [
            {"type": "BoxCollider", "fields": {"size": [30, 4, 30], "isTrigger": True}}, {"type": "SnowTrigger"}]},
        {"name": "DeepWater", "position": [WATER[0], -0.6, WATER[1]], "children": [
            {"name": "Surface", "scale": [30, 1, 30], "components": [mr("Plane", [0.2, 0.42, 0.62, 0.7])]},
            {"name": "Depth", "position": [0, -1.6, 0], "components": [
                {"type": "BoxCollider", "fields": {"size": [20, 2.4, 20], "isTrigger": True}}, {"type": "GameOver"}]}]},
        {"name": "HillSign", "position": [-60, 0, -26], "children": [
            {"name": "Pole", "position": [0, 1, 0], "scale": [0.15, 2, 0.15], "components": [mr("Cylinder", "#404040")]},
            {"name": "Board", "position": [0, 2.1, 0], "scale": [1.6, 0.6, 0.08], "components": [mr("Box", "#E0C030")]}]},
        trailer,
        {"name": "Trees", "children": trees},
    ]
    out = os.path.join(os.path.dirname(__file__), "..", "..", "content", "Scenes", "TestTrack.json")
    with open(out, "w") as f:
        json.dump({"objects": objects}, f, separators=(",", ":"))
        f.write("\n")


if __name__ == "__main__":
    main()
