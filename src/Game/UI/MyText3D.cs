/*
 * Shows a string-table text in the scene: assigning the key looks it up immediately, while a key
 * set in the blueprint waits for Start and needs AutoUseSTKey.
 */
using Engine.Blueprints;
using Engine.Rendering;
using Game.Core.Utils;

namespace Game.UI;

/// <summary>The world-space form of <see cref="MyText"/>.</summary>
public sealed class MyText3D : TextMesh
{
    [SerializeField]
    private string _stringTemplateKey = string.Empty;

#pragma warning disable CA1051 // A blueprint setting, named as the blueprints name it.
    public bool AutoUseSTKey;
#pragma warning restore CA1051

    public string StringTemplateKey
    {
        get => _stringTemplateKey;
        set
        {
            // Null becomes the empty key, which is still looked up and replaces the shown text.
            _stringTemplateKey = value ?? string.Empty;
            Text = GameUtil.GetLanguage(_stringTemplateKey);
        }
    }

    protected override void Start()
    {
        base.Start();
        if (AutoUseSTKey) Text = GameUtil.GetLanguage(_stringTemplateKey);
    }
}
