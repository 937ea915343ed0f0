using System.Numerics;
using Platform;

/// <summary>A cannon beside the finish that bobs gently and fires confetti when the level is won.</summary>
public sealed class ConfettiCannon : Component
{
    // Three halves of pi: the bob starts half way up and moves down first.
    private const float PHASE = 4.712389f;

    /// <summary>Clock shared by every cannon; each one adds its frame time.</summary>
    public static float time;

    public ParticleSystem? m_confetti;
    [NoClone] private Vector3 m_startPosition;
    [NoClone] private Vector3 m_newPosition;
    [NoClone] private readonly float speed = 1f;
    [NoClone] private readonly float scale = 0.1f;

    protected override void OnCreate() => GameplayEvents.LevelComplete += GameplayEvents_LevelComplete;

    protected override void OnStart() => m_startPosition = Transform.LocalPosition;

    protected override void OnDestroy() => GameplayEvents.LevelComplete -= GameplayEvents_LevelComplete;

    protected override void Update()
    {
        time += Time.DeltaTime;
        m_newPosition = Transform.LocalPosition;
        m_newPosition.Y = m_startPosition.Y + (1f - MathF.Cos(time * speed + PHASE)) * scale;
        Transform.LocalPosition = m_newPosition;
    }

    public void GameplayEvents_LevelComplete()
    {
        if (m_confetti == null) return;
        m_confetti.Main.UseUnscaledTime = true;
        m_confetti.Play();
    }
}
