using System.Numerics;
using Platform;

/// <summary>
/// The alternative crowds of the finish, placed around the finish circle (the spawner stands at its centre):
/// a front row close enough for the grown hole to catch, and cheering rows behind.
/// </summary>
internal static class CrowdTemplates
{
    public const int COUNT = 3;
    public static readonly string[] Names = { "Ring", "Stands", "Parade" };
    private static readonly string[] s_figures = { "fan_red", "fan_teal", "fan_yellow" };

    public static SceneObject Build(int index, VoxelLibrary library)
    {
        var root = SceneObject.CreateDetached("Crowd" + Names[index]);
        var models = new List<VoxelModel>();
        foreach (var name in s_figures)
            if (library.TryGet(name, out var model) && model.Kind == VoxelKind.Figure) models.Add(model);
        if (models.Count == 0)
        {
            GameLog.Error("finish content: no crowd figure models; the crowd is empty");
            return root;
        }
        int n = 0;
        SceneObject Add(Vector3 at, float yaw, CrowdPose pose) =>
            FigureBuilder.Build(models[n++ % models.Count], root.Transform, at, yaw, pose);

        switch (index)
        {
            case 0:
                // A ring around the circle, facing the hole as it rolls in.
                for (int i = 0; i < 9; i++)
                {
                    float a = MathF.PI * (0.05f + 0.9f * i / 8f);
                    var at = new Vector3(MathF.Cos(a) * 6.2f, 0f, MathF.Sin(a) * 4.2f + 0.5f);
                    Add(at, 0f, CrowdPose.Any);
                }
                for (int i = 0; i < 6; i++) Add(new Vector3(-6.25f + i * 2.5f, 0f, 7.5f), 0f, CrowdPose.Cheer);
                break;
            case 1:
                // Two stands beside the lane, clapping, with runners between them.
                for (int side = -1; side <= 1; side += 2)
                for (int row = 0; row < 2; row++)
                for (int i = 0; i < 3; i++)
                    Add(new Vector3(side * (5.2f + row * 1.8f), 0f, -2.5f + i * 2.6f), -side * 25f, row == 0 ? CrowdPose.Clap : CrowdPose.Cheer);
                for (int i = 0; i < 4; i++) Add(new Vector3(-3f + i * 2f, 0f, 6.5f), 0f, CrowdPose.Run);
                break;
            default:
                // A parade line behind the circle cheering, runners at its ends.
                for (int i = 0; i < 7; i++) Add(new Vector3(-6f + i * 2f, 0f, 5.8f + (i % 2) * 0.9f), 0f, CrowdPose.Cheer);
                for (int side = -1; side <= 1; side += 2)
                {
                    Add(new Vector3(side * 5.4f, 0f, 1.2f), -side * 30f, CrowdPose.Run);
                    Add(new Vector3(side * 5.8f, 0f, -1.8f), -side * 30f, CrowdPose.Clap);
                }
                break;
        }
        return root;
    }
}
