namespace Delvora.Frame;

/// <summary>Wraps one value in a record with a single field, for JSON forms that need an object at the top.</summary>
public sealed record ObjectJson<T>
{
    public T data = default!;
}
