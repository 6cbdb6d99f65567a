namespace Roomrise.Engine.Storage;

/// <summary>One change to save: a new value (an int, a float or a string) under a key, or, with a null value, the key's removal.</summary>
public readonly record struct StoreChange(string Key, object? Value)
{
    public bool IsRemoval => Value is null;
}
