using TaigaEngine;

/// <summary>Gives the ground's collider the drawn terrain's heights, so a level file holds them once.</summary>
public class TerrainGround : Component
{
    public override void OnCreate()
    {
        var terrain = GetComponent<Terrain>();
        var collider = GetComponent<TerrainCollider>();
        if (terrain == null || collider == null) return;
        terrain.EnsureHeights();
        collider.SetHeights(terrain.heights, terrain.resolution, terrain.resolution, terrain.cellSize);
    }
}
