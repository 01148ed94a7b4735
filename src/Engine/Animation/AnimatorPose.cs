using System.Numerics;
using Engine.Mathematics;

namespace Engine.Animation;

/// <summary>
/// How a primitive stand-in model is drawn in its animator's state: an offset, a turn and a scale applied on top of
/// the model's own pose at drawing time only, so game code never sees them in the transforms.
/// </summary>
public readonly record struct AnimatorPose(Vector3 Offset, Vector3 EulerDegrees, Vector3 Scale)
{
    public static AnimatorPose Identity => new(Vector3.Zero, Vector3.Zero, Vector3.One);

    /// <summary>Row-vector matrix (scale, then turn, then offset) to put in front of the model's own matrix.</summary>
    public Matrix4x4 ToMatrix() =>
        Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(EulerDegrees)) * Matrix4x4.CreateTranslation(Offset);

    /// <summary>
    /// The matrix to draw a transform with: its world matrix, with the pose of the nearest showing animator at or
    /// above it applied in that animator's local space (so a whole model turns and bobs about its root).
    /// </summary>
    public static Matrix4x4 DrawMatrix(Core.Transform t)
    {
        var world = t.LocalToWorldMatrix;
        var animator = t.Entity.GetComponentInParent<Animator>();
        if (animator is null || !animator.ShowPose || !animator.IsActiveAndEnabled || animator.CurrentState is null) return world;
        var root = animator.Transform.LocalToWorldMatrix;
        if (!Matrix4x4.Invert(root, out var toRoot)) return world;
        return world * toRoot * Of(animator).ToMatrix() * root;
    }

    /// <summary>The pose of an animator now; identity before it plays anything.</summary>
    public static AnimatorPose Of(Animator animator) =>
        animator.CurrentState is { } s ? For(s, animator.StateTime, animator.NormalizedTime) : Identity;

    /// <summary>
    /// Picks a look by words in the state name: sleeping, dead and carried bodies lie on their side; walks and runs bob and
    /// sway; work leans forward and nods; doors swing open and shut; fill levels scale up; planes come down and go up.
    /// </summary>
    public static AnimatorPose For(string state, float time, float normalized)
    {
        var s = state.ToLowerInvariant();
        var n = Math.Clamp(normalized, 0f, 1f);
        if (s.Contains("sleep") || s.Contains("dead") || s.Contains("carried"))
            return new(new Vector3(0, 0.25f, 0), new Vector3(0, 0, 90), Vector3.One);
        if (s.StartsWith("getup", StringComparison.Ordinal))
            return new(new Vector3(0, 0.25f * (1 - n), 0), new Vector3(0, 0, 90 * (1 - n)), Vector3.One);
        if (s.Contains("run") || s.Contains("walk") || s.Contains("move"))
        {
            var rate = s.Contains("run") ? 3f : 2f;
            var phase = time * rate * MathF.Tau;
            return new(new Vector3(0, 0.06f * MathF.Abs(MathF.Sin(phase)), 0), new Vector3(s.Contains("run") ? 10 : 4, 0, 5 * MathF.Sin(phase)), Vector3.One);
        }
        if (s.Contains("work") || s.Contains("dig") || s.Contains("process") || s.Contains("putdown") || s.Contains("toileting"))
            return new(Vector3.Zero, new Vector3(15 + 10 * MathF.Sin(time * MathF.Tau * 1.5f), 0, 0), Vector3.One);
        if (s == "open") return new(Vector3.Zero, new Vector3(0, 90 * n, 0), Vector3.One);
        if (s == "close") return new(Vector3.Zero, new Vector3(0, 90 * (1 - n), 0), Vector3.One);
        if (s.StartsWith("fill", StringComparison.Ordinal) && s.Length > 4 && char.IsAsciiDigit(s[4]))
            return new(Vector3.Zero, Vector3.Zero, new Vector3(1, (s[4] - '0') / 3f, 1));
        if (s == "empty") return new(Vector3.Zero, Vector3.Zero, new Vector3(1, 0.05f, 1));
        if (s == "downward") return new(new Vector3(0, 20 * (1 - n), 0), Vector3.Zero, Vector3.One);
        if (s == "upward") return new(new Vector3(0, 20 * n, 0), Vector3.Zero, Vector3.One);
        // Idle and anything else breathes gently, so a model in some state never looks frozen.
        return new(Vector3.Zero, Vector3.Zero, new Vector3(1, 1 + 0.02f * MathF.Sin(time * MathF.Tau * 0.5f), 1));
    }
}
