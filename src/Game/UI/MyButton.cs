using System.Numerics;
using Engine.Events;
using Engine.UI.Controls;

namespace Game.UI;

/// <summary>A button that shrinks while it is pressed; the change is immediate.</summary>
public sealed class MyButton : Button
{
#pragma warning disable CA1051 // Blueprint settings, named as the blueprints name them.
    public bool scaleAnim = true;
    public Vector3 clickDownScale = new(0.95f, 0.95f, 0.95f);
    public Vector3 normalScale = Vector3.One;
#pragma warning restore CA1051

    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        if (scaleAnim) Transform.LocalScale = clickDownScale;
    }

    public override void OnPointerUp(PointerEventData data)
    {
        base.OnPointerUp(data);
        // A button without the press animation keeps whatever scale it was given.
        if (scaleAnim) Transform.LocalScale = normalScale;
    }
}
