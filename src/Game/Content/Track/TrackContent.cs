using Platform;

/// <summary>
/// The track and finish content built in code. Register the templates after the world's group templates;
/// the game manager's m_veggieTrack is the template at <see cref="TRACK_PATH"/>, and the finish is built
/// into the game scene with <see cref="BuildFinish"/>.
/// </summary>
public static class TrackContent
{
    public const string TRACK_PATH = "Prefabs/Track/VeggieTrack";
    public const string FINISH_PATH = "Prefabs/Finish/EndGoal";
    public const string CROWD_PREFIX = "Prefabs/Finish/Crowd/";

    /// <summary>Registers the track, finish and crowd templates (built the first time they are loaded).</summary>
    public static void RegisterTemplates(TemplateLibrary templates) => RegisterTemplates(templates, VoxelLibrary.Default);

    public static void RegisterTemplates(TemplateLibrary templates, VoxelLibrary library)
    {
        ArgumentNullException.ThrowIfNull(templates);
        ArgumentNullException.ThrowIfNull(library);
        templates.RegisterLazy(TRACK_PATH, () => TrackTemplate.Build(templates));
        for (int i = 0; i < CrowdTemplates.COUNT; i++)
        {
            int index = i;
            templates.RegisterLazy(CROWD_PREFIX + CrowdTemplates.Names[index], () => CrowdTemplates.Build(index, library));
        }
        templates.RegisterLazy(FINISH_PATH, FinishTemplate.Build);
    }

    /// <summary>The crowd template paths, in order.</summary>
    public static IEnumerable<string> CrowdPaths()
    {
        for (int i = 0; i < CrowdTemplates.COUNT; i++) yield return CROWD_PREFIX + CrowdTemplates.Names[i];
    }

    /// <summary>Places the finish structure at the origin of the scene being built (the active one).</summary>
    public static EndGoal? BuildFinish(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!ReferenceEquals(scene, Engine.Current.Scenes.ActiveScene))
            throw new ArgumentException($"The finish is built into the active scene, not '{scene.Name}'.", nameof(scene));
        var template = Engine.Current.Templates.Load(FINISH_PATH);
        if (template == null)
        {
            GameLog.Error($"track content: no template '{FINISH_PATH}'; register the templates first");
            return null;
        }
        return SceneObject.Instantiate(template).GetComponent<EndGoal>();
    }
}
