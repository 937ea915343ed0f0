using System.Numerics;

namespace Platform;

/// <summary>
/// Something that plays the pointer in place of, or on top of, the player's hand: the built-in
/// player and scripted captures. It sees the backend's reading and may change it.
/// </summary>
public interface IPointerSource
{
    void Read(ref bool held, ref Vector2 position);
}
