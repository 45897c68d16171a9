using MakiKitchen.Engine.Services;
using System.Numerics;

namespace MakiKitchen.Engine;

/// <summary>
/// Tweens given as key tables. Keys: "x", "y", "z" (only the named axes change), "time"
/// (seconds, default 1), "delay" (default 0), "islocal" (default false: world space; scale is
/// always local), "easetype" (an <see cref="EaseType"/> or its name, default out-exponential).
/// Starting one stops the key-table tween of the same kind (move, scale, rotate) running on that
/// object. Unknown keys and bad values are logged and skipped.
/// </summary>
public static class KeyTween
{
    static readonly string[] Known = ["x", "y", "z", "time", "delay", "islocal", "easetype"];

    public static Tween MoveTo(GameObject target, TweenArgs args) => Start(target, args, Tween.Property.Position, "MoveTo");

    public static Tween ScaleTo(GameObject target, TweenArgs args) => Start(target, args, Tween.Property.Scale, "ScaleTo");

    /// <summary>Rotates about z to the "z" angle in degrees, the short way round.</summary>
    public static Tween RotateTo(GameObject target, TweenArgs args) => Start(target, args, Tween.Property.Rotation, "RotateTo");

    static Tween Start(GameObject target, TweenArgs args, Tween.Property kind, string what)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(args);
        List<string>? problems = args.Problems.Count > 0 ? new List<string>(args.Problems) : null;

        byte axes = 0;
        var to = Vector3.Zero;
        if (args.TryGetNumber("x", out float x, ref problems)) { axes |= 1; to.X = x; }
        if (args.TryGetNumber("y", out float y, ref problems)) { axes |= 2; to.Y = y; }
        if (args.TryGetNumber("z", out float z, ref problems)) { axes |= 4; to.Z = z; }
        if (kind == Tween.Property.Rotation && (axes & 3) != 0)
        {
            (problems ??= new()).Add("only \"z\" turns in 2D; \"x\"/\"y\" ignored");
            axes &= 4;
        }

        float time = args.TryGetNumber("time", out float t, ref problems) ? t : 1f;
        float delay = args.TryGetNumber("delay", out float d, ref problems) ? d : 0f;
        bool local = kind == Tween.Property.Scale || ReadBool(args, "islocal", ref problems);
        var ease = ReadEase(args, ref problems);
        args.CheckKeys(Known, ref problems);
        if (problems != null)
            target.World.Log.Warning($"{what} on '{target.Name}': {string.Join("; ", problems)}.");

        var runner = target.World.Tweens;
        if (GameObject.IsLive(target)) runner.StopKeyTable(target, kind);
        return runner.Add(new Tween(runner, target, kind, local, axes, to, time, ease, fromKeyTable: true).SetDelay(delay));
    }

    static bool ReadBool(TweenArgs args, string key, ref List<string>? problems)
    {
        if (!args.TryGet(key, out var raw)) return false;
        if (raw is bool b) return b;
        (problems ??= new()).Add($"\"{key}\" should be true or false, got {TweenArgs.Describe(raw)}");
        return false;
    }

    static EaseType ReadEase(TweenArgs args, ref List<string>? problems)
    {
        if (!args.TryGet("easetype", out var raw)) return EaseType.OutExpo;
        if (raw is EaseType e) return e;
        if (raw is string name && Ease.TryParse(name, out var parsed)) return parsed;
        (problems ??= new()).Add($"\"easetype\" {TweenArgs.Describe(raw)} is not an ease; using OutExpo");
        return EaseType.OutExpo;
    }
}
