using System.Numerics;
using Engine.App;
using Engine.Core;
using Engine.Rendering;

namespace Assets.DynamicTextures;

/// <summary>
/// An adapter over one kind of component on the holder's entity. Rules for subclasses:
/// - Override only what the element can show; the base shows nothing and reports a zero position.
/// - Reach the element through <see cref="dataTarget"/> (looked up on first use) and check it against null.
/// - Call <see cref="ApplyOffset"/> after showing a sprite or texture when the element moves with the trim offset.
/// </summary>
public abstract class BaseAdapter<T> : IAdapter
    where T : Component
{
    protected readonly int mainTextureId;
    protected readonly DynamicTextureHolder dynamicScript;
    private T? _dataTarget;

    protected BaseAdapter(DynamicTextureHolder holder, string nameId)
    {
        ArgumentNullException.ThrowIfNull(holder);
        dynamicScript = holder;
        mainTextureId = Shader.PropertyToID(nameId);
    }

    /// <summary>The holder entity's component of type <typeparamref name="T"/>.</summary>
    protected T? dataTarget
    {
        get
        {
            if (_dataTarget == null) _dataTarget = dynamicScript.GetComponent<T>();
            return _dataTarget;
        }
    }

    public virtual Vector2 targetPos => Vector2.Zero;

    public virtual void SetSprite(Sprite? sprite, bool isSetNativeSize)
    {
    }

    public virtual void SetTexture(Texture2D? texture, bool isSetNativeSize)
    {
    }

    /// <summary>Moves the element by the trim offset when the holder asks for it and the game is running.</summary>
    protected void ApplyOffset()
    {
        if (!dynamicScript.applyOffset || !Application.IsPlaying) return;
        switch (dynamicScript.offsetMode)
        {
            case EOffsetMode.Complex:
                dynamicScript.ApplyOffsetToPositionComplex();
                break;
            case EOffsetMode.Simple:
                dynamicScript.ApplyOffsetToPositionSimple();
                break;
        }
    }
}
