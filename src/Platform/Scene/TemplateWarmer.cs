namespace Platform;

/// <summary>
/// From the second frame on, builds one lazily registered template a frame until none is left, so a screen or a
/// finish is ready before it is first needed while the first frame waits for none of them.
/// </summary>
public sealed class TemplateWarmer : Component
{
    private int m_frames;

    protected internal override void Update()
    {
        if (++m_frames < 2) return;
        if (!Engine.Current.Templates.BuildOnePending()) Enabled = false;
    }
}
