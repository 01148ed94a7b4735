using Engine.Blueprints;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI.Drawing;

namespace Engine.UI;

/// <summary>
/// Base of everything drawn on a canvas. Rules for subclasses:
/// - Build triangles in the rectangle's own space in <see cref="PopulateMesh"/>; never cache screen positions.
/// - Put the element on an entity with a <see cref="RectTransform"/>; on any other transform it is neither drawn nor hit.
/// - A disabled graphic is neither drawn nor hit; its entity's other components still work.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color color = Color.White;

    [SerializeField]
    public virtual Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Shorthand for the colour's alpha.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    /// <summary>Whether pointer ray casts can hit this graphic.</summary>
    [SerializeField]
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The material to draw with; none is the plain interface material. A grey material draws desaturated.</summary>
    [SerializeField]
    public Material? Material { get; set; }

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The nearest enabled canvas above (or on) this element.</summary>
    public Canvas? Canvas => Canvas.Find(Transform);

    /// <summary>The texture the triangles sample; none draws them in plain colour.</summary>
    public virtual Texture? MainTexture => null;

    /// <summary>Whether the graphic is drawn desaturated.</summary>
    public bool IsGrey => Material is { } m && m.Grey;

    /// <summary>Builds the graphic's triangles in its rectangle's space.</summary>
    protected internal abstract void PopulateMesh(UIMesh mesh);

    /// <summary>The graphic's triangles in its rectangle's space (replacing what the mesh held).</summary>
    public void BuildMesh(UIMesh mesh)
    {
        mesh.Clear();
        PopulateMesh(mesh);
    }

    /// <summary>Puts the graphic on the draw list; the default draws <see cref="PopulateMesh"/>'s triangles.</summary>
    protected internal virtual void Emit(UIDrawContext context)
    {
        var mesh = ScratchMesh;
        mesh.Clear();
        PopulateMesh(mesh);
        context.AddMesh(mesh, MainTexture, IsGrey);
    }

    /// <summary>Whether a point of the rectangle's local space counts as a hit (the whole rectangle by default).</summary>
    protected internal virtual bool IsRaycastLocationValid(System.Numerics.Vector2 local) => true;

    /// <summary>Drawing runs on the main thread only; one mesh serves every graphic in turn (its triangles are copied out).</summary>
    private protected static readonly UIMesh ScratchMesh = new();

    /// <summary>Sizes the rectangle to the content's own size where the graphic has one.</summary>
    public virtual void SetNativeSize()
    {
    }
}
