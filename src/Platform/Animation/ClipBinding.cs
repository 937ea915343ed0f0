/*
 * Resolves a clip's curves, stored as path, type and property name, into direct references on one
 * hierarchy. Build takes each curve through Split, which finds the property and channel, and
 * ResolveTarget, which finds the object; a curve that fails either is logged and left out while
 * the rest still bind. Curves for channels of the same property on the same target are merged into
 * one BoundProperty. Event receivers are not resolved by Build but by EnsureEvents, which must run
 * before Events holds anything.
 */
namespace Platform;

/// <summary>One animated property of a clip resolved on one animator's hierarchy.</summary>
internal sealed class BoundProperty
{
    public required object Target { get; set; }
    public required EngineObject Owner { get; set; } // the object or component whose destruction ends the binding
    public required AnimationProperty Property { get; set; }
    /// <summary>
    /// Indexed by channel; a null slot means the clip has no curve for that channel.
    /// </summary>
    public required AnimationCurve?[] Curves { get; set; }
    public bool AllChannels { get; set; }
}

/// <summary>A clip resolved against one animator: property targets and event receivers.</summary>
internal sealed class ClipBinding
{
    public required AnimationClip Clip { get; set; }
    /// <summary>
    /// The clip's version copied when Build ran; it does not follow later changes to the clip.
    /// </summary>
    public required int Version { get; set; }
    public required BoundProperty[] Properties { get; set; }
    public AnimationEventCall[][] Events { get; set; } = Array.Empty<AnimationEventCall[]>();
    /// <summary>
    /// Starts at -1, which no real component count equals, so the first EnsureEvents call resolves.
    /// </summary>
    public int EventComponentCount { get; set; } = -1;

    public static ClipBinding Build(AnimationClip clip, Transform root)
    {
        var props = new List<BoundProperty>();
        var curves = clip.Curves;
        for (int i = 0; i < curves.Count; i++)
        {
            var cb = curves[i];
            if (!Split(cb, out var property, out int channel)) continue;
            var target = ResolveTarget(root, cb, out var owner);
            if (target is null) continue;
            BoundProperty? bp = null;
            foreach (var p in props)
            {
                // Curves for channels 0 and 2 of a three-channel property end up in one entry with
                // Curves [c0, null, c2] and AllChannels false.
                if (ReferenceEquals(p.Target, target) && ReferenceEquals(p.Property, property))
                {
                    bp = p;
                    break;
                }
            }
            if (bp is null)
            {
                bp = new BoundProperty { Target = target, Owner = owner!, Property = property, Curves = new AnimationCurve?[property.ChannelCount] };
                props.Add(bp);
            }
            // If two curves name the same channel, the later one in the clip's order wins.
            bp.Curves[channel] = cb.Curve;
        }
        // Has to wait until every curve is placed, as any of them may fill the last empty slot.
        foreach (var p in props) p.AllChannels = Array.IndexOf(p.Curves, null) < 0;
        return new ClipBinding { Clip = clip, Version = clip.Version, Properties = props.ToArray() };
    }

    /// <summary>Resolves the event receivers again when the object's components changed since the last time.</summary>
    public void EnsureEvents(SceneObject obj)
    {
        // An unchanged count returns early, so a missing receiver is warned about once per resolve
        // and not on every call.
        if (EventComponentCount == obj.ComponentCount) return;
        var events = Clip.Events;
        var resolved = new AnimationEventCall[events.Count][];
        for (int i = 0; i < events.Count; i++)
        {
            resolved[i] = AnimationEventTargets.Resolve(obj, events[i]);
            if (resolved[i].Length == 0)
                GameLog.Warning($"Animation event '{events[i].FunctionName}' of clip '{Clip.Name}' has no receiver on '{obj.Name}'.");
        }
        Events = resolved;
        EventComponentCount = obj.ComponentCount;
    }

    private static bool Split(CurveBinding cb, out AnimationProperty property, out int channel)
    {
        var name = cb.PropertyName;
        var p = AnimationProperties.Find(cb.TargetType, name);
        channel = 0;
        // The whole name is tried first and accepted only for a single-channel property, as
        // channel 0. Otherwise the part after the last dot must name a channel: "a.b.x" looks up
        // property "a.b" and channel "x". A multi-channel property named without a channel is
        // therefore skipped.
        if (p is null || p.ChannelCount != 1)
        {
            int dot = name.LastIndexOf('.');
            p = dot > 0 ? AnimationProperties.Find(cb.TargetType, name[..dot]) : null;
            channel = p is null ? -1 : p.ChannelOf(name.AsSpan(dot + 1));
        }
        if (p is null || channel < 0)
        {
            GameLog.Warning($"Clip property '{cb.TargetType.Name}.{name}' is not an animatable property; its curve is skipped.");
            property = null!;
            return false;
        }
        property = p;
        return true;
    }

    private static object? ResolveTarget(Transform root, CurveBinding cb, out EngineObject? owner)
    {
        owner = null;
        // An empty path means the root itself.
        var t = cb.Path.Length == 0 ? root : root.Find(cb.Path);
        if (t is null)
        {
            GameLog.Warning($"Clip path '{cb.Path}' is not below '{root.SceneObject.Name}'; its curve is skipped.");
            return null;
        }
        var type = cb.TargetType;
        if (type == typeof(Transform))
        {
            owner = t;
            return t;
        }
        if (type == typeof(SceneObject))
        {
            owner = t.SceneObject;
            return t.SceneObject;
        }
        var so = t.SceneObject;
        for (int i = 0; i < so.ComponentCount; i++)
        {
            var c = so.GetComponentAt(i);
            // Takes the first live match in component order; a component of a derived type matches
            // too.
            if (!c.IsDestroyed && type.IsInstanceOfType(c))
            {
                owner = c;
                return c;
            }
        }
        GameLog.Warning($"'{so.Name}' has no {type.Name} for clip property '{cb.PropertyName}'; its curve is skipped.");
        return null;
    }
}
