using System.Security.Cryptography;
using System.Text;
using Platform;

namespace ZQCore.Debugging;

/// <summary>
/// Queues assertion messages and shows them one at a time in <see cref="AssertDialog"/>, which stops
/// game time until closed. A message ignored once is dropped for the rest of the process. Without a
/// window the message is only logged.
/// </summary>
public sealed class AssertManager
{
    /// <summary>The reason the dialog holds the clock under (see <see cref="Time.StopFor"/>).</summary>
    public const string STOP_REASON = "assert dialog";

    /// <summary>One queued message and its identity (the upper-case hex MD5 of its text).</summary>
    public sealed class ErrorContainer
    {
        public string message = "";
        public string encrypt = "";
    }

    private readonly Queue<ErrorContainer> m_queue = new();
    private readonly HashSet<string> m_ignored = new(StringComparer.Ordinal);
    private SceneObject? m_dialogObject;
    private AssertDialog? m_dialog;
    private ErrorContainer? m_showing;

    private bool? m_interactive;

    /// <summary>Whether messages wait for a button (a window is open); otherwise they are only logged. Tests may set it.</summary>
    public bool Interactive
    {
        get => m_interactive ?? !Application.IsHeadless;
        set => m_interactive = value;
    }

    /// <summary>True while a dialog is up.</summary>
    public bool IsShowing => m_showing is not null;

    public int QueuedCount => m_queue.Count;

    /// <summary>The message on screen now, or null.</summary>
    public string? ShowingMessage => m_showing?.message;

    public AssertDialog? Dialog => m_dialog;

    public static string Md5Hex(string text) => Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    public void HandleError(string system, string message)
    {
        string text = system + "\n" + message;
        var entry = new ErrorContainer { message = text, encrypt = Md5Hex(text) };
        if (m_ignored.Contains(entry.encrypt)) return;
        if (!Interactive)
        {
            // No one to press a button: the message is logged and time goes on.
            GameLog.Error("ASSERT " + text.Replace('\n', ' '));
            return;
        }
        m_queue.Enqueue(entry);
        if (m_showing is null) ShowNext();
    }

    private void ShowNext()
    {
        while (m_queue.Count > 0)
        {
            var next = m_queue.Dequeue();
            if (m_ignored.Contains(next.encrypt)) continue;
            m_showing = next;
            if (m_dialogObject == null || m_dialog == null)
            {
                m_dialogObject = new SceneObject("Assert");
                SceneObject.DontDestroyOnLoad(m_dialogObject);
                m_dialog = m_dialogObject.AddComponent<AssertDialog>();
                m_dialog.Build(this);
            }
            m_dialog.SetMessage(next.message);
            m_dialogObject.SetActive(true);
            Time.StopFor(STOP_REASON);
            return;
        }
    }

    /// <summary>The dialog's CLOSE button.</summary>
    public void Close() => Finish(ignore: false);

    /// <summary>The dialog's IGNORE button: this message is not shown again in this process.</summary>
    public void Ignore() => Finish(ignore: true);

    private void Finish(bool ignore)
    {
        if (m_showing is null) return;
        if (ignore) m_ignored.Add(m_showing.encrypt);
        m_showing = null;
        Time.ResumeFor(STOP_REASON);
        if (m_dialogObject != null) m_dialogObject.SetActive(false);
        ShowNext();
    }
}
