using Evac.Engine.Navigation;

/// <summary>
/// The level of one game: the section instances laid end to end under this object, the navigation mesh over them and
/// the spawn positions of the two teams. The core controller creates the object named "Level" and calls <see cref="Setup"/> once.
/// </summary>
public sealed class Level : CoreBehaviour
{
    public List<Section> Sections { get; } = new();

    /// <summary>After setup exactly two lists: index 0 the player team's positions, index 1 the AI team's, each in hierarchy order.</summary>
    public List<List<SpawnPosition>> spawnPosPerTeam = new();

    /// <summary>
    /// Lays the templates out in order: each instance starts at the previous one's end marker; sections that allow it are
    /// mirrored at random (one draw each), and a mirror choice is inverted whenever the accumulated heading would pass the
    /// definitions' limit. Then builds the navigation mesh and collects the spawn positions.
    /// </summary>
    public void Setup(List<Section> sectionsPrefabs, System.Random random)
    {
        var position = Vector3.Zero;
        var rotation = Quaternion.Identity;
        var heading = 0f;
        foreach (var prefab in sectionsPrefabs)
        {
            var section = EngineObject.Instantiate(prefab, Transform);
            section.Name = prefab.Name;
            var mirrorX = section.allowMirrorX && random.Bool();
            var newHeading = GetAngleAfter(heading, mirrorX, section);
            if (MathF.Abs(newHeading) > CoreDef.maxLevelAngle)
            {
                mirrorX = !mirrorX;
                newHeading = GetAngleAfter(heading, mirrorX, section);
            }
            section.Transform.SetPositionAndRotation(position, rotation);
            if (mirrorX)
                section.Transform.LocalScale = new Vector3(-1, 1, 1);
            Sections.Add(section);
            var end = section.endPos!;
            position = end.Position;
            rotation = end.Rotation;
            heading = newHeading;
        }
        BuildNavigation();
        var positions = SceneObject.GetComponentsInChildren<SpawnPosition>();
        for (var team = 0; team < 2; team++)
            spawnPosPerTeam.Add(positions.Where(p => p.teamIdx == team).ToList());
    }

    /// <summary>
    /// Gives every AI spawn position that names no template of its own one drawn from <paramref name="pool"/>, in
    /// hierarchy order, one draw each; an empty pool leaves them to the definitions' default AI.
    /// </summary>
    public void AssignEnemies(List<EnemyPoolElem> pool, System.Random random)
    {
        if (pool.Count == 0)
            return;
        foreach (var position in spawnPosPerTeam[1])
            if (position.overridePrefab == null)
                position.overridePrefab = random.DrawElementFromPool(pool);
    }

    static float GetAngleAfter(float angleBefore, bool mirrorX, Section section) =>
        angleBefore + (mirrorX ? -section.angle : section.angle);

    /// <summary>The level's navigation surface: collects the level's children, reads their colliders, agent type 0.</summary>
    void BuildNavigation()
    {
        var surface = SceneObject.AddComponent<NavMeshSurface>();
        surface.collectObjects = CollectObjects.Children;
        surface.useGeometry = NavMeshCollectGeometry.PhysicsColliders;
        surface.agentTypeID = NavMeshBuildSettings.GetSettingsByIndex(0).agentTypeID;
        surface.BuildNavMesh();
    }
}
