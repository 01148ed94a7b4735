using Engine.Blueprints;
using Engine.UI;
using Game.Core.Utils;

namespace Game.UI;

/// <summary>
/// The interface text of the panels. With <see cref="AutoUseSTKey"/> it shows the text of its string-table key when it
/// starts; panels write numbers and formatted texts into it directly.
/// </summary>
public sealed class MyText : Text
{
    [SerializeField]
    private string _stringTemplateKey = string.Empty;

#pragma warning disable CA1051 // A blueprint setting, named as the blueprints name it.
    public bool AutoUseSTKey;
#pragma warning restore CA1051

    /// <summary>Setting a key shows its text in the current language at once.</summary>
    public string StringTemplateKey
    {
        get => _stringTemplateKey;
        set
        {
            _stringTemplateKey = value ?? string.Empty;
            Value = GameUtil.GetLanguage(_stringTemplateKey);
        }
    }

    protected override void Start()
    {
        base.Start();
        if (AutoUseSTKey) Value = GameUtil.GetLanguage(_stringTemplateKey);
    }
}
