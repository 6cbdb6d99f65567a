/*
 * Activate starts a routine that queries the Item layer around this object once per frame and
 * passes the pull speed and the player's position to each money item found. Moving an item is left
 * to its own MagnetizeToPlayer. Radius and speed are read on every pass, so Assign also takes
 * effect while the routine runs.
 */
using System.Collections;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Scene;
using Roomrise.Level;

namespace Roomrise.Actors;

/// <summary>Pulls money lying near the player toward it, every frame while it runs.</summary>
public sealed class Magnetism : Component
{
    private static readonly LayerMask Items = LayerMask.Of(Constants.Layers.Item);

    private float _radius = 2f;
    private float _speed = 15f;
    private bool _isMagnitite;
    // PERF: the query writes into one buffer, grown only when a frame finds more items than ever before.
    private Collider[] _itemColliders = new Collider[16];

    public bool IsMagnitite => _isMagnitite;

    public void Assign(float radius, float speed)
    {
        _radius = radius;
        _speed = speed;
    }

    public void Activate() => StartRoutine(Magnetize());

    /// <summary>
    /// Only clears the flag; the routine ends when it next resumes and tests it.
    /// </summary>
    public void Deactivate() => _isMagnitite = false;

    private IEnumerator Magnetize()
    {
        _isMagnitite = true;
        while (_isMagnitite)
        {
            var physics = World.Physics();
            var position = Transform.Position;
            var found = physics.OverlapSphere(position, _radius, _itemColliders, Items);
            // A full buffer may have cut the result short: 16 hits in 16 slots lead to 32 slots
            // and a second query.
            if (found == _itemColliders.Length)
            {
                _itemColliders = new Collider[found * 2];
                found = physics.OverlapSphere(position, _radius, _itemColliders, Items);
            }
            for (var i = 0; i < found; i++)
            {
                var item = _itemColliders[i].GameObject.GetComponent<IPickUpItem>();
                if (item is { IsMoney: true }) item.MagnetizeToPlayer(_speed, position);
            }
            yield return null;
        }
    }
}
