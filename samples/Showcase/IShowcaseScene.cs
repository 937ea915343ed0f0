using Platform;

namespace Showcase;

/// <summary>A test scene the showcase can open by name; any public class implementing this is found at start-up.</summary>
public interface IShowcaseScene
{
    string Name { get; }

    /// <summary>Creates the scene's objects in the running engine.</summary>
    void Build(Engine engine);
}
