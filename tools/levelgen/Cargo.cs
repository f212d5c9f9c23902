/*
 * Turns a mission's cargo description into one Delivery object with two children, a loading dock
 * and a hold carrying the pieces, both at the same place and heading. Bad loads stop the generator
 * with a LevelException naming the scene and mission.
 */
namespace LevelGen;

/// <summary>A delivery mission's load and the loading dock it waits at beside the start.</summary>
public static partial class Generator
{
    static readonly Dictionary<string, string> CargoTemplates = new(StringComparer.Ordinal)
    {
        ["crate"] = "Templates/Level/CargoCrate",
        ["log"] = "Templates/Level/CargoLog",
        ["barrel"] = "Templates/Level/CargoBarrel",
        ["hay"] = "Templates/Level/CargoHay",
    };

    static J Cargo(LevelDescription level, MissionSpec mission, CargoSpec cargo, Ground g, string where)
    {
        if (cargo.pieces.Length == 0) throw new LevelException($"{level.scene}: {where}: a load needs at least one piece");
        // Zero required is accepted, as is the whole load.
        if (cargo.required < 0 || cargo.required > cargo.pieces.Length)
            throw new LevelException($"{level.scene}: {where}: {cargo.required} pieces required of a load of {cargo.pieces.Length}");
        // Needs two route points: the first places the dock, the second gives the way out.
        var start = g.Point(mission.route[0]);
        var next = g.Point(mission.route[1]);
        // The floor of 0.01 avoids dividing by zero when both points coincide; the direction is
        // then (0, 0) and the dock lands on the start itself.
        float fx = next.x - start.x, fz = next.z - start.z, len = MathF.Max(0.01f, MathF.Sqrt(fx * fx + fz * fz));
        fx /= len;
        fz /= len;
        // Right of the way out is (fz, -fx).
        float dx = start.x + fz * cargo.dockSide - fx * 2f, dz = start.z - fx * cargo.dockSide - fz * 2f;
        // Measured from +z towards +x: leaving along +x gives 90.
        float yaw = MathF.Atan2(fx, fz) * 180f / MathF.PI;
        var pieces = J.Arr();
        // Three to a row, 1 apart, rows 0.8 apart: i = 4 lands at x = 0, z = 0.4.
        for (int i = 0; i < cargo.pieces.Length; i++)
        {
            if (!CargoTemplates.TryGetValue(cargo.pieces[i], out var template))
                throw new LevelException($"{level.scene}: {where}: '{cargo.pieces[i]}' is not a cargo piece ({string.Join(", ", CargoTemplates.Keys)})");
            // On the dock until the car takes them, which it does at once.
            pieces.Add(J.Obj().Set("template", template).Set("name", $"Cargo ({i + 1})")
                .Set("position", J.Vec(-1f + (i % 3) * 1f, 0.76f, (i / 3) * 0.8f - 0.4f)));
        }
        var hold = Object("Cargo", ("position", J.Vec(dx, g.Sample(dx, dz), dz)), ("rotation", J.Vec(0, yaw, 0)),
            ("components", J.Arr(Comp("CargoHold", J.Obj().Set("required", cargo.required)))),
            ("children", pieces));
        var dock = J.Obj().Set("template", "Templates/Level/LoadingDock").Set("name", "LoadingDock")
            .Set("position", J.Vec(dx, g.Sample(dx, dz), dz)).Set("rotation", J.Vec(0, yaw, 0));
        return Object("Delivery", ("children", J.Arr(dock, hold)));
    }
}
