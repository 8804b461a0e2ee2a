namespace Delvora.Engine.Storage;

/// <summary>One item of the store writer's queue. The changes themselves wait in the store until the writer takes
/// them as one batch, so that many changes in a row become one write.</summary>
internal sealed class StoreRequest
{
    public enum Kinds
    {
        /// <summary>Changes are waiting: write them once the write delay has passed.</summary>
        Changed,

        /// <summary>Write everything waiting now.</summary>
        Flush,

        /// <summary>Run <see cref="Sql"/> on the database (tests use it to cap the file's size).</summary>
        Execute,

        /// <summary>Write everything waiting, then release the database and the folder.</summary>
        Close,
    }

    public static readonly StoreRequest Changed = new(Kinds.Changed);

    public StoreRequest(Kinds kind, string? sql = null)
    {
        Kind = kind;
        Sql = sql;
        Done = kind == Kinds.Changed ? null : new ManualResetEventSlim();
    }

    public Kinds Kind { get; }

    public string? Sql { get; }

    /// <summary>Set by the writer once the request is handled; null for <see cref="Kinds.Changed"/>.</summary>
    public ManualResetEventSlim? Done { get; }

    public object? Result { get; set; }
}
