using System.Numerics;
using Engine.Mathematics;

namespace Engine.Animation;

/// <summary>
/// How a primitive stand-in model is drawn in its animator's state: an offset, a turn and a scale applied on top of
/// the model's own pose at drawing time only, so game code never sees them in the transforms. Parts of the model named
/// "ArmL", "ArmR", "LegL" and "LegR" (pivots at the shoulders and hips) swing with the state, a part named "Fill"
/// rises with a fill level and one named "Drum" turns while a machine works.
/// </summary>
public readonly record struct AnimatorPose(Vector3 Offset, Vector3 EulerDegrees, Vector3 Scale)
{
    public static AnimatorPose Identity => new(Vector3.Zero, Vector3.Zero, Vector3.One);

    /// <summary>Row-vector matrix (scale, then turn, then offset) to put in front of the model's own matrix.</summary>
    public Matrix4x4 ToMatrix() =>
        Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(EulerDegrees)) * Matrix4x4.CreateTranslation(Offset);

    /// <summary>
    /// The matrix to draw a transform with: its world matrix with every showing animator above it posing its model in
    /// that animator's local space (a hatch with an animator of its own still moves with its plane), and each posed part
    /// on the way turned about its own pivot.
    /// </summary>
    public static Matrix4x4 DrawMatrix(Core.Transform t)
    {
        if (t.Entity.GetComponentInParent<Animator>() is null) return t.LocalToWorldMatrix;
        var m = Matrix4x4.Identity;
        for (var x = t; x is not null; x = x.Parent)
        {
            var local = Matrix4x4.CreateScale(x.LocalScale) * Matrix4x4.CreateFromQuaternion(x.LocalRotation) *
                        Matrix4x4.CreateTranslation(x.LocalPosition);
            // A model is posed by its own animator, a part by the nearest animator above it.
            var own = x.Entity.GetComponent<Animator>();
            if (Showing(own) is { } a) local = Of(a).ToMatrix() * local;
            else if (own is null && IsPart(x.Entity.Name) && Showing(x.Entity.GetComponentInParent<Animator>()) is { } above)
                local = PartFor(above, x.Entity.Name).ToMatrix() * local;
            m *= local;
        }
        return m;
    }

    /// <summary>
    /// <see cref="DrawMatrix(Core.Transform)"/> for many transforms of one frame: what is worked out for a transform is
    /// kept in <paramref name="known"/> for the transforms below it, so the parts of a model share their model's pose.
    /// The caller clears it whenever poses or transforms may have moved on (each frame).
    /// </summary>
    public static Matrix4x4 DrawMatrix(Core.Transform t, Dictionary<Core.Transform, (Matrix4x4 Matrix, Animator? Nearest)> known) =>
        Posed(t, known).Matrix;

    /// <summary>A transform's draw matrix and the nearest animator on or above it.</summary>
    private static (Matrix4x4 Matrix, Animator? Nearest) Posed(Core.Transform x, Dictionary<Core.Transform, (Matrix4x4 Matrix, Animator? Nearest)> known)
    {
        if (known.TryGetValue(x, out var done)) return done;
        var above = x.Parent is null ? (Matrix: Matrix4x4.Identity, Nearest: (Animator?)null) : Posed(x.Parent, known);
        var own = x.Entity.GetComponent<Animator>();
        var nearest = own ?? above.Nearest;
        Matrix4x4 m;
        if (nearest is null)
        {
            m = x.LocalToWorldMatrix;
        }
        else
        {
            var local = Matrix4x4.CreateScale(x.LocalScale) * Matrix4x4.CreateFromQuaternion(x.LocalRotation) *
                        Matrix4x4.CreateTranslation(x.LocalPosition);
            if (Showing(own) is { } a) local = Of(a).ToMatrix() * local;
            else if (own is null && IsPart(x.Entity.Name) && Showing(above.Nearest) is { } model)
                local = PartFor(model, x.Entity.Name).ToMatrix() * local;
            m = local * above.Matrix;
        }
        return known[x] = (m, nearest);
    }

    // Poses are asked for every drawn part every frame; the few state names are lowered once, not once per part.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> LoweredNames = new();

    private static string Lowered(string state) => LoweredNames.GetOrAdd(state, static k => k.ToLowerInvariant());

    private static bool IsPart(string name) => name is "ArmL" or "ArmR" or "LegL" or "LegR" or "Fill" or "Drum";

    private static Animator? Showing(Animator? a) => a is not null && a.ShowPose && a.IsActiveAndEnabled && a.CurrentState is not null ? a : null;

    /// <summary>
    /// The pose of an animator now; identity before it plays anything. "Open" and "Close" swing a model that can do
    /// both (a door on its hinge); a model that only opens (a console giving up its product) keeps facing the way it
    /// was built, where the swing would leave it turned aside for good.
    /// </summary>
    public static AnimatorPose Of(Animator animator)
    {
        if (animator.CurrentState is not { } s) return Identity;
        if (s is "Open" or "Close" && animator.Controller is { } c && (c.Find("Open") is null || c.Find("Close") is null)) return Identity;
        return For(s, animator.StateTime, animator.NormalizedTime);
    }

    /// <summary>The pose of a named part of an animator's model now.</summary>
    public static AnimatorPose PartFor(Animator animator, string part) =>
        animator.CurrentState is { } s ? Part(s, part, animator.StateTime, animator.NormalizedTime) : Identity;

    /// <summary>
    /// Picks a look by words in the state name: sleeping and dead bodies lie on their side, carried ones across the
    /// carrier's arms, and getting up climbs down from the high or low bunk; walks and runs bob and sway; work leans
    /// forward and nods, kneeling low for low plant work; doors swing open and shut; planes glide in from the south and
    /// climb away to the north until they are gone; a plane that is away is not drawn.
    /// </summary>
    public static AnimatorPose For(string state, float time, float normalized)
    {
        var s = Lowered(state);
        var n = Math.Clamp(normalized, 0f, 1f);
        // A carried body lies across its carrier's arms: raised to the arms, in front of the chest, centred on it.
        if (s.Contains("carried")) return new(new Vector3(0.85f, 1.05f, 0.45f), new Vector3(0, 0, 90), Vector3.One);
        if (s.Contains("sleep") || s.Contains("dead"))
            return new(new Vector3(0, 0.25f, 0), new Vector3(0, 0, 90), Vector3.One);
        if (s.StartsWith("getup", StringComparison.Ordinal))
        {
            // The clip starts where the sleeper lay: the role stands on the floor already, the bunk's height below it.
            var bunk = s == "getuphigh" ? 1.62f : s == "getuplow" ? 0.43f : 0f;
            return new(new Vector3(0, (0.25f + bunk) * (1 - n), 0), new Vector3(0, 0, 90 * (1 - n)), Vector3.One);
        }
        if (s.Contains("run") || s.Contains("walk") || s.Contains("move"))
        {
            var rate = s.Contains("run") ? 3f : 2f;
            var phase = time * rate * MathF.Tau;
            return new(new Vector3(0, 0.06f * MathF.Abs(MathF.Sin(phase)), 0), new Vector3(s.Contains("run") ? 10 : 4, 0, 5 * MathF.Sin(phase)), Vector3.One);
        }
        if (s == "plantlowwork") return new(new Vector3(0, -0.32f, 0), new Vector3(28 + 6 * MathF.Sin(time * MathF.Tau), 0, 0), Vector3.One);
        if (s.Contains("dig")) return new(Vector3.Zero, new Vector3(18 + 12 * MathF.Sin(time * MathF.Tau * 1.2f), 0, 0), Vector3.One);
        if (s == "work" || s.StartsWith("fill", StringComparison.Ordinal) || s == "empty") return Identity;
        if (s.Contains("work") || s.Contains("process") || s.Contains("putdown") || s.Contains("toileting"))
            return new(Vector3.Zero, new Vector3(10 + 5 * MathF.Sin(time * MathF.Tau * 1.5f), 0, 0), Vector3.One);
        if (s == "open") return new(Vector3.Zero, new Vector3(0, 90 * n, 0), Vector3.One);
        if (s == "close") return new(Vector3.Zero, new Vector3(0, 90 * (1 - n), 0), Vector3.One);
        if (s == "downward")
        {
            var e = (1 - n) * (1 - n);
            return new(new Vector3(14 * e, 16 * e, -30 * e), new Vector3(-8 * e, 0, -20 * e), Vector3.One);
        }
        if (s == "upward")
        {
            var e = n * n;
            var fade = 1 - Math.Clamp((n - 0.75f) / 0.25f, 0f, 1f);
            return new(new Vector3(-10 * e, 18 * e, 34 * e), new Vector3(-12 * e, 0, 16 * e), new Vector3(fade));
        }
        if (s == "away") return new(Vector3.Zero, Vector3.Zero, Vector3.Zero);
        // Idle and anything else breathes gently, so a model in some state never looks frozen.
        return new(Vector3.Zero, Vector3.Zero, new Vector3(1, 1 + 0.02f * MathF.Sin(time * MathF.Tau * 0.5f), 1));
    }

    /// <summary>
    /// A part's own turn or scale in a state: arms and legs swing opposite each other in walks and runs, arms hold a load
    /// forward in the carry states, reach up for high plant work, type at a bench and swing a shovel; "Fill" rises to the
    /// digit of a fill state in thirds; "Drum" spins while its machine works. Anything else keeps its pose.
    /// </summary>
    public static AnimatorPose Part(string state, string part, float time, float normalized)
    {
        var s = Lowered(state);
        if (part == "Fill")
        {
            if (s == "empty") return new(Vector3.Zero, Vector3.Zero, new Vector3(1, 0.02f, 1));
            if (s.StartsWith("fill", StringComparison.Ordinal) && s.Length > 4 && char.IsAsciiDigit(s[4]))
            {
                var level = (s[4] - '0') / 3f;
                // A fill state fills over its length (the oil work plays it at the speed that makes it last the work).
                var k = s.Contains("idle") ? 1f : Math.Clamp(normalized, 0f, 1f);
                return new(Vector3.Zero, Vector3.Zero, new Vector3(1, Math.Max(0.02f, level * k), 1));
            }
            return Identity;
        }
        if (part == "Drum") return s == "work" ? new(Vector3.Zero, new Vector3(time * 360f, 0, 0), Vector3.One) : Identity;

        var arm = part is "ArmL" or "ArmR";
        var leg = part is "LegL" or "LegR";
        if (!arm && !leg) return Identity;
        var side = part.EndsWith('L') ? 1f : -1f;
        float x;
        if (s.Contains("sleep") || s.Contains("dead") || s.Contains("carried") || s.StartsWith("getup", StringComparison.Ordinal))
            x = arm ? -10f : 0f;
        else if (s.StartsWith("carry", StringComparison.Ordinal) || s == "putdown")
        {
            var moving = s.Contains("run") || s.Contains("move");
            var rate = s.Contains("run") ? 3f : 2f;
            x = arm ? (s == "putdown" ? -45f : -75f) : moving ? 30f * side * MathF.Sin(time * rate * MathF.Tau) : 0f;
        }
        else if (s.Contains("run") || s.Contains("walk") || s.Contains("move"))
        {
            var run = s.Contains("run");
            var swing = (run ? 45f : 28f) * MathF.Sin(time * (run ? 3f : 2f) * MathF.Tau);
            x = arm ? -swing * side : swing * side;
        }
        else if (s == "planthighwork") x = arm ? -160f + 12f * side * MathF.Sin(time * MathF.Tau * 1.5f) : 0f;
        else if (s == "plantlowwork") x = arm ? -55f + 15f * side * MathF.Sin(time * MathF.Tau * 1.5f) : -70f;
        else if (s.Contains("dig")) x = arm ? -60f + 35f * MathF.Sin(time * MathF.Tau * 1.2f) : 0f;
        else if (s.Contains("work") || s.Contains("process")) x = arm ? -62f + 6f * side * MathF.Sin(time * MathF.Tau * 4f) : 0f;
        else x = 0f;
        return new(Vector3.Zero, new Vector3(x, 0, 0), Vector3.One);
    }
}
