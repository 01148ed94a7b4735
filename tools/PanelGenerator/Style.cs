using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Controls;
using Game.UI;

namespace PanelGenerator;

/// <summary>
/// The look shared by the panels: the palette of the icons (dark ink, warm paper), text sizes for the 1080x1920
/// reference, and the pieces every panel is made of (sprites from the atlases, keyed labels, pressing buttons, bars).
/// </summary>
internal static class Style
{
    public const string Common = "Common";
    public const string FollowUI = "FollowUI";

    public static readonly Rgba Ink = Rgba.Hex("#262B36");
    public static readonly Rgba Paper = Rgba.Hex("#FAFAF5");
    public static readonly Rgba White = Rgba.Hex("#FFFFFF");
    public static readonly Rgba Gold = Rgba.Hex("#FFD54F");
    public static readonly Rgba Warning = Rgba.Hex("#E53935");
    public static readonly Rgba Muted = Rgba.Hex("#8A8F99");
    public static readonly Rgba Shade = Rgba.Hex("#10131A", 0.6f);
    public static readonly Rgba Clear = Rgba.Hex("#000000", 0f);

    public const float Huge = 64;
    public const float Large = 52;
    public const float Body = 44;
    public const float Small = 34;

    /// <summary>A sprite of an atlas on the node, shown through a dynamic-texture holder; sliced sprites stretch by their border.</summary>
    public static Node Sprite(this Node n, string atlas, string sprite, bool sliced = false, Rgba? color = null, bool raycast = false)
    {
        var image = new Fields { [nameof(Image.RaycastTarget)] = raycast };
        if (sliced) image[nameof(Image.Type)] = ImageType.Sliced;
        if (color is { } c) image[nameof(Image.Color)] = c;
        n.With(nameof(Image), image);
        return n.Holder(atlas, sprite);
    }

    /// <summary>The holder alone (on a node whose image is set up otherwise, or whose sprite code sets later).</summary>
    public static Node Holder(this Node n, string atlas, string? sprite)
    {
        var holder = new Fields
        {
            ["dynamicTexture"] = new Asset($"UI/Atlas/{atlas}.dyn"),
            ["offsetMode"] = Assets.DynamicTextures.EOffsetMode.Manual,
        };
        if (sprite is not null) holder["_spriteName"] = sprite;
        return n.With(nameof(Assets.DynamicTextures.DynamicTextureHolder), holder);
    }

    /// <summary>A plain colour filling the node.</summary>
    public static Node Tint(this Node n, Rgba color, bool raycast = false) =>
        n.With(nameof(Image), new Fields { [nameof(Image.Color)] = color, [nameof(Image.RaycastTarget)] = raycast });

    /// <summary>A label: with a key it shows the key's text when it starts, else <paramref name="text"/> until code writes it.</summary>
    public static Node Label(this Node n, string? key, float size, Rgba color, TextAnchor align = TextAnchor.MiddleCenter,
        string text = "", bool bold = false)
    {
        var fields = new Fields
        {
            [nameof(Text.Value)] = text,
            [nameof(Text.FontSize)] = size,
            [nameof(Text.Color)] = color,
            [nameof(Text.Alignment)] = align,
            [nameof(Text.RaycastTarget)] = false,
        };
        if (bold) fields[nameof(Text.FontStyle)] = FontStyle.Bold;
        if (key is not null)
        {
            fields["_stringTemplateKey"] = key;
            fields[nameof(MyText.AutoUseSTKey)] = true;
        }
        return n.With(nameof(MyText), fields);
    }

    /// <summary>A button that shrinks while pressed, hit on its own image, and clicks audibly (the common button sound).</summary>
    public static Node Press(this Node n)
    {
        n.With(nameof(ButtonSoundEffect));
        return n.With(nameof(MyButton), new Fields
        {
            [nameof(Button.TargetGraphic)] = new Ref(n, nameof(Image)),
            [nameof(Button.OnClick)] = new[] { new Call(new Ref(n, nameof(ButtonSoundEffect)), nameof(ButtonSoundEffect.Play)) },
        });
    }

    /// <summary>A wide button of the common atlas with a keyed caption.</summary>
    public static Node CaptionButton(this Node n, string sprite, string key) => n.CaptionButton(sprite, key, "");

    /// <summary>A wide button of the common atlas with a fixed caption (the developer's panels are not translated).</summary>
    public static Node CaptionButton(this Node n, string sprite, string? key, string text)
    {
        n.Sprite(Common, sprite, sliced: true, raycast: true).Press();
        n.Child("Text").Stretch().Label(key, Large, White, text: text, bold: true);
        return n;
    }

    /// <summary>
    /// A progress bar: a track holding a scroll bar whose handle covers the done part; the player cannot drag it.
    /// Returns the track, which carries the scroll bar.
    /// </summary>
    public static Node ProgressBar(this Node track, string fillSprite)
    {
        track.Sprite(FollowUI, "sy_jdt01", sliced: true);
        var handle = track.Child("Handle").Stretch();
        handle.Sprite(FollowUI, fillSprite, sliced: true);
        track.With(nameof(Scrollbar), new Fields
        {
            [nameof(Scrollbar.HandleRect)] = handle,
            [nameof(Scrollbar.Interactable)] = false,
            [nameof(Scrollbar.Size)] = 0f,
        });
        return track;
    }

    public static Vector2 V(float x, float y) => new(x, y);

    /// <summary>Both coordinates the same.</summary>
    public static Vector2 V(float xy) => new(xy);
}
