using Platform;

namespace ZQCore.UI;

/// <summary>A graphic that draws nothing and still takes pointer input: an invisible touch area.</summary>
public sealed class NonDrawingGraphic : Graphic
{
}
