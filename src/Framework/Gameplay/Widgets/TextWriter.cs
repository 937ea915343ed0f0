using System.Collections;
using Platform;
using ZQCore.Utils;

namespace ZQGameplay;

/// <summary>
/// Types a message into a label letter by letter. A one-letter rich-text tag ("&lt;b&gt;") is written with
/// its content and closing tag in one step; every second step plays the typing sound when the sound is on.
/// </summary>
public sealed class TextWriter : BaseBehaviour
{
    public float m_letterPause = 0.015f;
    public string m_message = string.Empty;
    public Text? m_textComp;
    public bool m_sound;

    [NoClone] private char[] m_shown = new char[64];
    [NoClone] private int m_shownCount;
    [NoClone] private RoutineHandle m_typing;
    [NoClone] private bool m_isTyping;
    [NoClone] private WaitSeconds? m_wait;
    [NoClone] private int m_next;
    [NoClone] private Action? m_callback;

    public bool IsTyping => m_isTyping;

    protected override void OnCreate()
    {
        if (m_textComp == null) m_textComp = GetComponent<Text>();
    }

    // Hiding the object ends its routines: shown again, a line it was typing goes on from the next letter.
    protected override void OnEnable()
    {
        if (m_isTyping && !m_typing.IsRunning) m_typing = StartRoutine(Type());
    }

    /// <summary>Starts typing a message (stopping one in progress); the callback runs once it is all typed.</summary>
    public void SetText(string text, Action? callback)
    {
        Stop();
        ClearShown();
        m_message = text ?? string.Empty;
        m_isTyping = true;
        m_next = 0;
        m_callback = callback;
        m_typing = StartRoutine(Type());
    }

    /// <summary>Shows the whole message at once; the interrupted typing's callback does not run.</summary>
    public void FinishMessage()
    {
        Stop();
        m_shownCount = 0;
        Append(m_message.AsSpan());
    }

    /// <summary>Empties the label; typing in progress goes on from its next letter.</summary>
    public void ClearMessage()
    {
        ClearShown();
    }

    private void Stop()
    {
        if (m_isTyping) StopRoutine(m_typing);
        m_isTyping = false;
        m_callback = null;
    }

    private void ClearShown()
    {
        m_shownCount = 0;
        if (m_textComp != null) m_textComp.SetText(ReadOnlySpan<char>.Empty);
    }

    private IEnumerator Type()
    {
        m_wait ??= new WaitSeconds(m_letterPause);
        string msg = m_message;
        while (true)
        {
            int i = m_next;
            if (i >= msg.Length)
            {
                m_isTyping = false;
                var callback = m_callback;
                m_callback = null;
                callback?.Invoke();
                yield break;
            }
            Append(msg.AsSpan(i, 1));
            if (msg[i] == '<' && m_textComp != null && m_textComp.RichText && i + 2 < msg.Length && msg[i + 2] == '>')
            {
                char x = msg[i + 1];
                for (int j = i + 2; j + 3 < msg.Length; j++)
                {
                    if (msg[j] == '<' && msg[j + 1] == '/' && msg[j + 2] == x)
                    {
                        Append(msg.AsSpan(i + 1, j + 3 - i)); // the rest of the opening tag, the tagged text and the closing tag
                        i = j + 3;
                        break;
                    }
                }
            }
            if (m_sound)
            {
                GameplayAudio.PlayTalk();
                m_sound = false;
            }
            else
            {
                m_sound = true;
            }
            m_next = i + 1;
            m_wait.Seconds = m_letterPause;
            yield return m_wait;
        }
    }

    private void Append(ReadOnlySpan<char> chars)
    {
        if (m_shownCount + chars.Length > m_shown.Length) Array.Resize(ref m_shown, Math.Max(m_shown.Length * 2, m_shownCount + chars.Length));
        chars.CopyTo(m_shown.AsSpan(m_shownCount));
        m_shownCount += chars.Length;
        if (m_textComp != null) m_textComp.SetText(m_shown.AsSpan(0, m_shownCount));
    }
}
