using Platform;

namespace Game.Tests.Look;

/// <summary>The level-complete card while it animates in, after a level won by holding through it.</summary>
public sealed class LevelCompleteCardTests
{
    // A label that pops in must not leave its dark drop shadow standing alone (a dark word on the dark card).
    [Fact]
    public void While_the_card_animates_in_no_shadow_shows_larger_than_its_label()
    {
        using var game = new GameFixture(GameFixture.Script("TARGET 40\nSPAWN GOOD 4\n"));
        game.StartRun();
        game.Host.Backend.Press();
        Assert.True(game.Host.StepUntil(() => GameFixture.Current is LevelCompleteScreen, 60 * 60), "no level-complete card");
        game.Host.Backend.Release();
        var card = GameFixture.Current!;
        var shadows = new List<TextShadow>();
        card.GetComponentsInChildren(shadows, includeInactive: true);
        Assert.Contains(shadows, s => s.Source!.SceneObject.Name == "Great");
        var problems = new List<string>();
        for (int frame = 0; frame < 100; frame++) // the intro's first second and a half
        {
            game.Host.Step();
            foreach (var shadow in shadows)
            {
                if (!shadow.SceneObject.ActiveInHierarchy) continue;
                var own = shadow.Transform.LossyScale;
                var label = shadow.Source!.Transform.LossyScale;
                if (own.X > label.X + 1e-4f || own.Y > label.Y + 1e-4f)
                    problems.Add($"frame {frame}: {shadow.SceneObject.Name} at {own.X:0.00} over its label at {label.X:0.00}");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(10)));
        Assert.Equal(0, GameLog.ErrorCount);
    }
}
