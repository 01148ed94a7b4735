using Engine.Blueprints;
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

public enum LightType
{
    /// <summary>A sun: parallel rays along the entity's forward axis.</summary>
    Directional,
    /// <summary>Light from every side at once.</summary>
    Ambient,
}

/// <summary>A light that shades lit materials. Several directional lights add up; ambient lights add a flat share.</summary>
public sealed class Light : Behaviour
{
    [SerializeField]
    public LightType Type { get; set; } = LightType.Directional;

    [SerializeField]
    public Color Color { get; set; } = Color.White;

    [SerializeField]
    public float Intensity { get; set; } = 1f;

    /// <summary>Direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    protected override void OnEnable() => RenderWorld.Current.Add(this);

    protected override void OnDisable() => RenderWorld.Current.Remove(this);
}

/// <summary>The shading used when a scene has no enabled light, and the ambient share that every lit material gets.</summary>
public sealed class LightingDefaults
{
    /// <summary>Direction the default sun's light travels: down, forward and to the right.</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));

    public Color SunColor { get; set; } = new(1f, 0.97f, 0.92f);

    public float SunIntensity { get; set; } = 0.75f;

    public Color Ambient { get; set; } = new(0.42f, 0.44f, 0.5f);
}
