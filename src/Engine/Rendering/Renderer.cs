using Engine.Blueprints;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Base of everything a camera draws. Rules for subclasses:
/// - Register nothing yourself: enabling and disabling add and remove the renderer from the host's render world.
/// - Keep drawing state (material, sizes, colours) as plain data; the back end reads it, the headless host never does.
/// - When you override OnEnable or OnDisable, call the base.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material? sharedMaterial;
    private Material? instance;

    /// <summary>Whether the renderer is drawn (the entity may still be active).</summary>
    [SerializeField]
    public bool Visible { get; set; } = true;

    /// <summary>Among transparent renderers, a higher order draws later (on top).</summary>
    [SerializeField]
    public int SortingOrder { get; set; }

    /// <summary>
    /// The look as scene and blueprint files write it: reading gives the current material's settings, writing gives
    /// this renderer a material of its own with them (so a clone gets an equal material of its own).
    /// </summary>
    [SerializeField]
    public SurfaceData? Surface
    {
        get => SharedMaterial is { } m ? SurfaceData.From(m) : null;
        set
        {
            if (value is null) return;
            SharedMaterial = value.ToMaterial(Name);
        }
    }

    /// <summary>The material as shared with other renderers; assigning it drops this renderer's own copy.</summary>
    public Material? SharedMaterial
    {
        get => instance ?? sharedMaterial;
        set
        {
            sharedMaterial = value;
            instance = null;
        }
    }

    /// <summary>The material slots, as shared with other renderers: this renderer draws with one slot at most.</summary>
    public Material[] SharedMaterials => SharedMaterial is { } m ? [m] : [];

    /// <summary>This renderer's own copy of the material, made from the shared one on first use; changes stay here.</summary>
    public Material Material
    {
        get
        {
            if (instance is null)
            {
                instance = (sharedMaterial ?? Material.Default).Instantiate();
                instance.Name = (sharedMaterial?.Name ?? "Default") + " (Instance)";
            }
            return instance;
        }
        set
        {
            sharedMaterial = value;
            instance = null;
        }
    }

    /// <summary>Whether this renderer already has its own copy of the material.</summary>
    public bool HasInstanceMaterial => instance is not null;

    protected override void OnEnable() => RenderWorld.Current.Add(this);

    protected override void OnDisable() => RenderWorld.Current.Remove(this);
}
