namespace Engine.Tweening;

/// <summary>
/// The standalone tweens and sequences of one runtime; the frame loop calls <see cref="Update"/> once
/// per frame, after routines and before LateUpdate. Steps of sequences are not here: their sequence
/// plays them.
/// <para>
/// New tweens wait in a pending list and join at the start of the next update, so a tween created
/// during the update (in a tween callback) first advances in the next frame. The update walks the
/// list by index; kills only mark, and the dead are dropped after the walk, so callbacks may create
/// and kill tweens freely. Updating allocates nothing.
/// </para>
/// Main thread only.
/// </summary>
public sealed class TweenManager
{
    private readonly List<Tween> _active = [];
    private readonly List<Tween> _pending = [];

    /// <summary>Active standalone tweens and sequences, including those waiting for their first update.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _active.Count; i++)
            {
                n += IsListed(_active[i]) ? 1 : 0;
            }

            for (var i = 0; i < _pending.Count; i++)
            {
                n += IsListed(_pending[i]) ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>Kills every standalone tween and sequence whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return KillWhere(target, complete);
    }

    /// <summary>Kills every standalone tween and sequence; returns how many.</summary>
    public int KillAll(bool complete = false) => KillWhere(null, complete);

    /// <summary>True while a standalone tween or sequence with this target is active.</summary>
    public bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Find(_active, target) || Find(_pending, target);
    }

    internal void Register(Tween tween) => _pending.Add(tween);

    internal void Update(float scaledDeltaTime, float unscaledDeltaTime)
    {
        for (var i = 0; i < _pending.Count; i++)
        {
            if (IsListed(_pending[i]))
            {
                _active.Add(_pending[i]);
            }
        }

        _pending.Clear();

        var n = _active.Count;
        for (var i = 0; i < n; i++)
        {
            var tween = _active[i];
            if (!IsListed(tween))
            {
                continue;
            }

            if (tween.Target is { } target && !TweenTargets.IsAlive(target))
            {
                tween.KillCore();
                continue;
            }

            if (!tween.IsPaused)
            {
                tween.Advance(tween.IsUnscaled ? unscaledDeltaTime : scaledDeltaTime);
            }
        }

        var kept = 0;
        for (var i = 0; i < _active.Count; i++)
        {
            var tween = _active[i];
            if (IsListed(tween))
            {
                _active[kept++] = tween;
            }
        }

        _active.RemoveRange(kept, _active.Count - kept);
    }

    private static bool IsListed(Tween tween) => tween.IsActive && tween.Parent is null;

    private static bool Find(List<Tween> list, object target)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (IsListed(list[i]) && ReferenceEquals(list[i].Target, target))
            {
                return true;
            }
        }

        return false;
    }

    // Only tweens that exist when the kill is asked are killed: one created by a completion callback
    // meanwhile (a needle's next swing) lands past the counts taken here and survives.
    private int KillWhere(object? target, bool complete)
    {
        var killed = 0;
        var nActive = _active.Count;
        var nPending = _pending.Count;
        for (var i = 0; i < nActive + nPending; i++)
        {
            var tween = i < nActive ? _active[i] : _pending[i - nActive];
            if (IsListed(tween) && (target is null || ReferenceEquals(tween.Target, target)))
            {
                killed++;
                tween.Kill(complete);
            }
        }

        return killed;
    }
}
