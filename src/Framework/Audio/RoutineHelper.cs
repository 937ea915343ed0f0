using System.Collections;
using Platform;
using ZQCore.Utils;

namespace ZQAudio;

/// <summary>Runs routines for code that is not a component (the audio manager's fades).</summary>
public sealed class RoutineHelper : MonoSingleton<RoutineHelper>
{
    /// <summary>Starts a routine on the helper's object; its first step runs in the call.</summary>
    public RoutineHandle Run(IEnumerator routine) => StartRoutine(routine);

    public void Stop(RoutineHandle handle) => StopRoutine(handle);
}
