namespace Roomrise.Engine.Scene;

/// <summary>
/// Something that keeps data derived from an object's placement or layer (the physics world's collider grid) and must
/// refresh it when they change. Set on the object's transform as <see cref="Transform.ChangeListener"/>.
/// </summary>
internal interface ISceneObjectListener
{
    void OnTransformChanged(Transform transform);

    void OnLayerChanged(GameObject gameObject);
}
