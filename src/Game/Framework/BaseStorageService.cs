using System.Reflection;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Storage;

namespace Roomrise.Framework;

public interface IStorageService
{
    void Load();
}

/// <summary>
/// Loads every storage property that the concrete storage declares as a public field, in declaration order, under
/// the field's name in upper case.
/// </summary>
public abstract class BaseStorageService : Component, IStorageService
{
    private IKeyValueStore? _store;

    public void Construct(IKeyValueStore store) => _store = store;

    /// <summary>
    /// Starts a change of progress that spans several properties (a payment and what it bought): their writes reach the
    /// store together when the returned batch is disposed, so a crash keeps all of them or none.
    /// </summary>
    public StoreBatch BeginChange() => Store.BeginBatch();

    /// <summary>The store the properties are saved in.</summary>
    protected IKeyValueStore Store => _store ?? throw new InvalidOperationException($"{GetType().Name} has no store to load from.");

    /// <summary>The properties in load order, with their store keys.</summary>
    public IEnumerable<(string Key, IStorageProperty Property)> Properties =>
        GetType()
            .GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Where(f => typeof(IStorageProperty).IsAssignableFrom(f.FieldType))
            .OrderBy(f => f.MetadataToken)
            .Select(f => (f.Name.ToUpperInvariant(), (IStorageProperty)f.GetValue(this)!));

    public void Load()
    {
        var store = Store;
        foreach (var (key, property) in Properties)
        {
            if (property is IStoreBound bound) bound.AttachStore(store);
            property.LoadProperty(key);
        }
    }
}

/// <summary>A property that reads and writes a store it is given before loading.</summary>
public interface IStoreBound
{
    void AttachStore(IKeyValueStore store);
}
