using Engine.Blueprints;
using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A mesh drawn with blend-shape weights (0 to 100 per shape; larger values are kept but draw as 100). A mesh without
/// authored shapes still has shape 0: it scales the mesh's height about its base from 1 at weight 0 to
/// <see cref="HeightAtFullWeight"/> at weight 100, so a heap or a barrier visibly grows or sinks with the weight.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private readonly List<float> weights = [];
    private Mesh? sharedMesh;
    private PrimitiveType? primitive;
    private Vector3[]? blended;
    private int blendedFor = -1;
    private int weightsVersion;

    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set { sharedMesh = value; primitive = null; blended = null; }
    }

    /// <summary>The built-in mesh to use when no mesh was set.</summary>
    [SerializeField]
    public PrimitiveType? Primitive
    {
        get => primitive;
        set
        {
            SharedMesh = value is { } p ? PrimitiveMesh.Get(p) : null;
            primitive = value;
        }
    }

    /// <summary>Height factor that the implicit shape 0 reaches at weight 100 (0 flattens the mesh onto its base).</summary>
    [SerializeField]
    public float HeightAtFullWeight { get; set; }

    /// <summary>The number of shapes: the mesh's own, or the one implicit height shape.</summary>
    public int BlendShapeCount => Math.Max(1, sharedMesh?.BlendShapeCount ?? 0);

    public float GetBlendShapeWeight(int index) => index >= 0 && index < weights.Count ? weights[index] : 0f;

    public void SetBlendShapeWeight(int index, float weight)
    {
        if (index < 0 || index >= BlendShapeCount)
        {
            Log.Error($"Blend shape {index} does not exist on {Name} ({BlendShapeCount} shapes).");
            return;
        }
        while (weights.Count <= index) weights.Add(0f);
        if (weights[index] == weight) return;
        weights[index] = weight;
        weightsVersion++;
    }

    /// <summary>A number that changes whenever the drawn shape changes (the back end re-uploads then).</summary>
    public int ShapeVersion => HashCode.Combine(weightsVersion, sharedMesh?.Version ?? 0, HeightAtFullWeight);

    /// <summary>The mesh's vertices as the weights deform them (cached until a weight or the mesh changes).</summary>
    public Vector3[] GetDeformedVertices()
    {
        var mesh = sharedMesh;
        if (mesh is null) return [];
        var version = ShapeVersion;
        if (blended is not null && blendedFor == version) return blended;
        if (mesh.BlendShapeCount > 0)
        {
            blended = mesh.BlendedVertices(weights);
        }
        else
        {
            var k = Math.Clamp(GetBlendShapeWeight(0) / 100f, 0f, 1f);
            var factor = 1f + (HeightAtFullWeight - 1f) * k;
            var baseY = mesh.Bounds.Min.Y;
            var src = mesh.Vertices;
            blended = new Vector3[src.Length];
            for (var i = 0; i < src.Length; i++) blended[i] = src[i] with { Y = baseY + (src[i].Y - baseY) * factor };
        }
        blendedFor = version;
        return blended;
    }
}
