using System.Numerics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Mathematics;
using Crushfield.Platform.Objects;

namespace Crushfield.Platform.Tweening;

/// <summary>
/// Creates tweens on the running engine. Every tween starts with the out-quad ease, one cycle,
/// no delay, on game time; chain Set…/On… calls to change that. Transform tweens belong to
/// their transform, and a tween whose setter is a component's own code belongs to that
/// component: each dies with its owner. Give other tweens a target with SetTarget.
/// </summary>
public static class Tween
{
    private static TweenModule Module => TweenModule.For(Engine.Current);

    private static T Register<T>(T tween) where T : Tweener
    {
        Module.Add(tween);
        return tween;
    }

    // A setter that is a component's own method or lambda ties the tween to that component.
    private static Tweener<T> Value<T>(Func<T>? getter, Action<T> setter, T end, float duration, Delegate owner) where T : struct
    {
        var t = new Tweener<T>(getter, setter, end, duration);
        if (owner.Target is Component or SceneObject) t.Target = owner.Target;
        return Register(t);
    }

    // Values through a getter and a setter.
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) => Value(getter, setter, end, duration, setter);
    public static Tweener<int> To(Func<int> getter, Action<int> setter, int end, float duration) => Value(getter, setter, end, duration, setter);
    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) => Value(getter, setter, end, duration, setter);
    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) => Value(getter, setter, end, duration, setter);
    /// <summary>Four components: colours (r, g, b, a) and the like.</summary>
    public static Tweener<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) => Value(getter, setter, end, duration, setter);

    /// <summary>A plain number from <paramref name="from"/> to <paramref name="to"/> handed to <paramref name="setter"/>.</summary>
    public static Tweener<float> Value(float from, float to, float duration, Action<float> setter)
        => Value(null, setter, to, duration, setter).From(from, applyNow: false);

    /// <summary>A fill amount kept within 0..1, starting from <paramref name="from"/>.</summary>
    public static Tweener<float> Fill(Action<float> setter, float to, float duration, float from = 0f)
        => Value(null, v => setter(MathUtil.Clamp01(v)), to, duration, setter).From(MathUtil.Clamp01(from), applyNow: false);

    /// <summary>A fill amount kept within 0..1, starting from the getter's value.</summary>
    public static Tweener<float> Fill(Func<float> getter, Action<float> setter, float to, float duration)
        => Value(getter, v => setter(MathUtil.Clamp01(v)), to, duration, setter);

    /// <summary>Counts into a text, linear by default: "12,345" while counting, "12345" at the end.</summary>
    public static CounterTweener Counter(long from, long to, float duration, Action<string> setText)
    {
        var t = new CounterTweener(from, to, duration, setText);
        if (setText.Target is Component or SceneObject) t.Target = setText.Target;
        return Register(t);
    }

    public static Tweener<Vector3> Move(Transform transform, Vector3 to, float duration)
        => Owned(new Tweener<Vector3>(() => transform.Position, p => transform.Position = p, to, duration), transform);

    public static Tweener<Vector3> MoveLocal(Transform transform, Vector3 to, float duration)
        => Owned(new Tweener<Vector3>(() => transform.LocalPosition, p => transform.LocalPosition = p, to, duration), transform);

    /// <summary>Rotates to Euler angles (degrees) in world space, the shortest way unless told otherwise.</summary>
    public static Tweener Rotate(Transform transform, Vector3 toEuler, float duration, RotateMode mode = RotateMode.Shortest)
        => RotateCore(transform, toEuler, duration, mode, local: false);

    /// <summary>Rotates the local rotation to Euler angles (degrees).</summary>
    public static Tweener RotateLocal(Transform transform, Vector3 toEuler, float duration, RotateMode mode = RotateMode.Shortest)
        => RotateCore(transform, toEuler, duration, mode, local: true);

    /// <summary>Turns by Euler degrees about the object's own axes; 360 is a full turn.</summary>
    public static RotateAddTweener RotateBy(Transform transform, Vector3 byEuler, float duration)
        => Register(new RotateAddTweener(transform, byEuler, duration));

    public static Tweener<Vector3> Scale(Transform transform, Vector3 to, float duration)
        => Owned(new Tweener<Vector3>(() => transform.LocalScale, s => transform.LocalScale = s, to, duration), transform);

    public static Tweener<Vector3> Scale(Transform transform, float to, float duration) => Scale(transform, new Vector3(to), duration);

    public static Sequence Sequence() => Register(new Sequence());

    /// <summary>Calls <paramref name="action"/> after a delay (game time unless set unscaled).</summary>
    public static Sequence Call(float delay, Action action) => Sequence().AppendInterval(delay).AppendCallback(action);

    /// <summary>Kills the tweens of a target (or with an id); returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false)
        => Engine.HasCurrent && Engine.Current.GetService<TweenModule>() is { } m ? m.Kill(targetOrId, complete) : 0;

    public static void KillAll(bool complete = false)
    {
        if (Engine.HasCurrent) Engine.Current.GetService<TweenModule>()?.KillAll(complete);
    }

    public static int ActiveCount => Engine.HasCurrent && Engine.Current.GetService<TweenModule>() is { } m ? m.ActiveCount : 0;

    private static Tweener RotateCore(Transform transform, Vector3 toEuler, float duration, RotateMode mode, bool local)
    {
        switch (mode)
        {
            case RotateMode.LocalAxisAdd:
                return RotateBy(transform, toEuler, duration);
            case RotateMode.Beyond360:
                return local
                    ? Owned(new Tweener<Vector3>(() => transform.LocalEulerAngles, e => transform.LocalEulerAngles = e, toEuler, duration), transform)
                    : Owned(new Tweener<Vector3>(() => transform.EulerAngles, e => transform.EulerAngles = e, toEuler, duration), transform);
            default:
                return Register(new RotateTweener(transform, MathUtil.FromEuler(toEuler), duration, local));
        }
    }

    private static Tweener<Vector3> Owned(Tweener<Vector3> tween, Transform transform)
    {
        tween.Target = transform;
        return Register(tween);
    }
}

/// <summary>The chainable settings of a tween; each returns the tween itself.</summary>
public static class TweenerSettings
{
    public static T SetEase<T>(this T tween, Ease ease, float parameter = float.NaN) where T : Tweener
    {
        tween.Ease = ease;
        tween.EaseParameter = parameter;
        return tween;
    }

    /// <summary>Number of cycles (-1 forever) and how each one starts.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tweener
    {
        if (tween.Parent is not null && loops < 0) loops = 1;
        tween.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.LoopType = loopType;
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds) where T : Tweener
    {
        tween.Delay = MathF.Max(0f, seconds);
        return tween;
    }

    /// <summary>With <paramref name="unscaled"/> the tween runs on real time, through pauses and slow motion.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaled) where T : Tweener
    {
        tween.IsUnscaled = unscaled;
        return tween;
    }

    /// <summary>Ties the tween to a component or scene object: it dies when that is destroyed.</summary>
    public static T SetTarget<T>(this T tween, object target) where T : Tweener
    {
        tween.Target = target;
        return tween;
    }

    public static T SetId<T>(this T tween, object id) where T : Tweener
    {
        tween.Id = id;
        return tween;
    }

    public static T OnUpdate<T>(this T tween, Action action) where T : Tweener { tween.OnUpdateCallback += action; return tween; }
    public static T OnComplete<T>(this T tween, Action action) where T : Tweener { tween.OnCompleteCallback += action; return tween; }
    /// <summary>After each cycle, the last one included.</summary>
    public static T OnStepComplete<T>(this T tween, Action action) where T : Tweener { tween.OnStepCompleteCallback += action; return tween; }
    /// <summary>When the delay is over and the tween takes its start values.</summary>
    public static T OnStart<T>(this T tween, Action action) where T : Tweener { tween.OnStartCallback += action; return tween; }
    /// <summary>When the tween stops for any reason: completed, killed, or its target destroyed.</summary>
    public static T OnKill<T>(this T tween, Action action) where T : Tweener { tween.OnKillCallback += action; return tween; }
}
