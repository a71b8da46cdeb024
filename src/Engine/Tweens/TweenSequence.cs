namespace Fletchline.Engine;

/// <summary>
/// A timeline of tweens, intervals and callbacks played as one tween. Items are placed at times
/// on the timeline (appended after the last end, inserted at a time, or joined to the start of the
/// item added last); a tween placed in a sequence stops advancing on its own and starts when the
/// sequence reaches it. Callbacks and child callbacks run in timeline order, also when one big step
/// passes several items. Items can only be added before the sequence starts. Sequences ease
/// linearly unless told otherwise.
/// </summary>
public sealed class TweenSequence : Tween
{
    private readonly List<Item> _items = new();
    private float _lastPlacedAt;
    private float _time = -1f;
    private int _loop;

    internal TweenSequence()
        : base(0f)
    {
        EaseSetting = Ease.Linear;
    }

    /// <summary>Number of tweens and callbacks on the timeline.</summary>
    public int ItemCount => _items.Count;

    /// <summary>Adds a tween after the end of the timeline.</summary>
    public TweenSequence Append(Tween tween) => Insert(DurationSetting, tween);

    /// <summary>Adds a tween that starts together with the item added last.</summary>
    public TweenSequence Join(Tween tween) => Insert(_lastPlacedAt, tween);

    /// <summary>Adds a tween that starts <paramref name="time"/> seconds into the timeline.</summary>
    public TweenSequence Insert(float time, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!CanAdd())
        {
            return this;
        }

        if (ReferenceEquals(tween, this) || tween.Parent is not null || tween.HasStarted || tween.IsKilled)
        {
            Log.Warning("A tween that is killed, started or already in a sequence cannot be added to a sequence");
            return this;
        }

        if (tween.SpeedBasedSetting)
        {
            Log.Warning("A speed-based tween in a sequence uses its speed as its duration");
            tween.SpeedBasedSetting = false;
        }

        if (tween.LoopsSetting < 0)
        {
            Log.Warning("An endless tween in a sequence plays one loop");
            tween.LoopsSetting = 1;
        }

        tween.System?.Detach(tween);
        tween.Parent = this;
        time = MathF.Max(0f, time);
        float span = tween.DelaySetting + tween.FullDuration;
        AddItem(new Item { Tween = tween, Start = time, Span = span });
        return this;
    }

    /// <summary>Adds empty time at the end of the timeline.</summary>
    public TweenSequence AppendInterval(float seconds)
    {
        if (CanAdd())
        {
            SetLength(DurationSetting + MathF.Max(0f, seconds));
        }

        return this;
    }

    /// <summary>Adds empty time at the start of the timeline, moving every item later.</summary>
    public TweenSequence PrependInterval(float seconds)
    {
        if (!CanAdd())
        {
            return this;
        }

        seconds = MathF.Max(0f, seconds);
        for (int i = 0; i < _items.Count; i++)
        {
            _items[i].Start += seconds;
        }

        _lastPlacedAt += seconds;
        SetLength(DurationSetting + seconds);
        return this;
    }

    public TweenSequence AppendCallback(Action callback) => InsertCallback(DurationSetting, callback);

    public TweenSequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (CanAdd())
        {
            AddItem(new Item { Callback = callback, Start = MathF.Max(0f, time) });
        }

        return this;
    }

    private bool CanAdd()
    {
        if (HasStarted || IsKilled)
        {
            Log.Warning("Items can only be added to a sequence before it starts");
            return false;
        }

        return true;
    }

    private void AddItem(Item item)
    {
        int index = _items.Count;
        while (index > 0 && _items[index - 1].Start > item.Start)
        {
            index--;
        }

        _items.Insert(index, item);
        _lastPlacedAt = item.Start;
        SetLength(MathF.Max(DurationSetting, item.Start + item.Span));
    }

    private void SetLength(float length)
    {
        DurationSetting = length;
        Duration = length;
    }

    protected override void OnStartup()
    {
    }

    protected override void ApplyProgress(float k, int loopIndex)
    {
    }

    internal override void ApplyAt(int loopIndex, float localTime)
    {
        bool callbacks = ApplyingCallbacks;
        if (ApplyingForward)
        {
            // Finish every loop passed in this step before entering the new one.
            while (_loop < loopIndex && !IsKilled)
            {
                MoveItems(TimelineAt(_loop, Duration), callbacks);
                _loop++;
                if (LoopTypeSetting != LoopType.Yoyo)
                {
                    RewindItems();
                }
            }
        }
        else
        {
            _loop = loopIndex;
        }

        MoveItems(TimelineAt(loopIndex, localTime), callbacks);
        if (!ApplyingForward && loopIndex == 0 && localTime <= 0f)
        {
            // Back at the very start: callbacks at time 0 run again on the next play.
            _time = -1f;
        }
    }

    private float TimelineAt(int loopIndex, float localTime)
    {
        float t = Duration > 0f ? localTime / Duration : 1f;
        if (LoopTypeSetting == LoopType.Yoyo && (loopIndex & 1) == 1)
        {
            t = 1f - t;
        }

        return EasedProgress(t) * Duration;
    }

    private void RewindItems()
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var tw = _items[i].Tween;
            if (tw is not null && !tw.IsKilled)
            {
                tw.ResetToStart();
            }
        }

        _time = -1f;
    }

    private void MoveItems(float time, bool callbacks)
    {
        if (time >= _time)
        {
            // Walk through every item boundary passed on the way, so callbacks run in timeline
            // order even when one step crosses several items.
            float cursor = _time;
            while (!IsKilled)
            {
                float next = NextBoundary(cursor, time);
                MoveItemsForward(cursor, next, callbacks);
                cursor = next;
                if (next >= time)
                {
                    break;
                }
            }

            _time = time;
            return;
        }

        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var tw = _items[i].Tween;
            if (tw is null || tw.IsKilled || !tw.HasStarted)
            {
                continue;
            }

            float start = _items[i].Start + tw.DelaySetting;
            float local = Math.Clamp(time - start, 0f, tw.FullDuration);
            if (local < tw.Elapsed || tw.IsComplete)
            {
                if (!tw.TargetAlive())
                {
                    tw.KillQuietly();
                    continue;
                }

                tw.GoTo(local, false);
            }
        }

        _time = time;
    }

    private float NextBoundary(float after, float limit)
    {
        float next = limit;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            float start = item.Start + (item.Tween?.DelaySetting ?? 0f);
            if (start > after && start < next)
            {
                next = start;
            }

            if (item.Tween is { } tw)
            {
                float end = start + tw.FullDuration;
                if (end > after && end < next)
                {
                    next = end;
                }
            }
        }

        return next;
    }

    private void MoveItemsForward(float previous, float time, bool callbacks)
    {
        for (int i = 0; i < _items.Count && !IsKilled; i++)
        {
            var item = _items[i];
            if (item.Callback is not null)
            {
                if (callbacks && previous < item.Start && item.Start <= time)
                {
                    Raise(item.Callback);
                }

                continue;
            }

            var tw = item.Tween!;
            if (tw.IsKilled)
            {
                continue;
            }

            float start = item.Start + tw.DelaySetting;
            if (time < start)
            {
                continue;
            }

            float local = MathF.Min(time - start, tw.FullDuration);
            if (tw.IsComplete && local >= tw.FullDuration)
            {
                continue;
            }

            if (!tw.TargetAlive())
            {
                tw.KillQuietly();
                continue;
            }

            tw.GoTo(local, callbacks);
        }
    }

    internal override void Unstart()
    {
        base.Unstart();
        for (int i = 0; i < _items.Count; i++)
        {
            _items[i].Tween?.Unstart();
        }

        _time = -1f;
        _loop = 0;
    }

    internal override void OnKilled()
    {
        for (int i = 0; i < _items.Count; i++)
        {
            _items[i].Tween?.Kill();
        }
    }

    private sealed class Item
    {
        public Tween? Tween;
        public Action? Callback;
        public float Start;
        public float Span;
    }
}
