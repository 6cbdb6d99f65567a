/*
 * Supplies the two ready-made looks that CashFlowDisplayService uses by default when a pool has no
 * free blank.
 */
using System.Numerics;
using Roomrise.Engine.Injection;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;

namespace Roomrise.Hq;

/// <summary>The look of a flying blank: a gold coin standing on its edge, or a small blue crystal.</summary>
public sealed class BlankCurrencyTemplate(PrimitiveShape shape, Vector3 scale, Vector3 euler, Material material) : ITemplate<BlankCurrency>
{
    /// <summary>
    /// Built once, so the coins made from it refer to the same Material object.
    /// </summary>
    public static BlankCurrencyTemplate Dollar { get; } =
        new(PrimitiveShape.Cylinder, new Vector3(0.32f, 0.05f, 0.32f), new Vector3(90f, 0f, 0f), new Material(new Color(1f, 0.8f, 0.2f), "Coin"));

    public static BlankCurrencyTemplate Crystal { get; } =
        new(PrimitiveShape.Sphere, new Vector3(0.2f, 0.32f, 0.2f), Vector3.Zero, new Material(new Color(0.35f, 0.75f, 1f), "Crystal"));

    public BlankCurrency Build(GameObject root)
    {
        // The look sits on a child because BlankCurrency overwrites the root's scale and rotation
        // in flight; the child's own values multiply with them, so a root scale of 1.3 shows the
        // 0.32 coin at 0.416.
        var look = new GameObject("Look", root.Transform);
        look.Transform.LocalScale = scale;
        look.Transform.LocalRotation = Quaternion.Euler(euler);
        look.AddComponent(new MeshRenderer { Shape = shape, SharedMaterial = material });
        return root.AddComponent<BlankCurrency>();
    }
}
