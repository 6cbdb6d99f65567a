using Roomrise.Engine.Mathematics;

namespace Roomrise.Engine.Tweening;

/// <summary>
/// Anything with one main colour that tweens can drive (a material, a UI image, a text label):
/// <c>world.Tweens.FadeTo(label, 1f, 0.5f)</c>. Other colours go through a getter and a setter.
/// </summary>
public interface IHasColor
{
    Color Color { get; set; }
}
