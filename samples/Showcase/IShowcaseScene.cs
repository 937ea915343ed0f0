using Platform;

namespace Showcase;

/// <summary>A test scene the showcase can open by name; any public class implementing this is found at start-up.</summary>
public interface IShowcaseScene
{
    string Name { get; }

    /// <summary>One line on what the scene shows, written under it while it is open.</summary>
    string Caption { get; }

    /// <summary>Creates the scene's objects in the running engine.</summary>
    void Build(Engine engine);
}
