/*
 * Tells which field of a StoredValue counts; zero names no kind.
 */
namespace Delvora.Engine.Storage;

public enum StoredKind
{
    Int = 1,
    Float = 2,
    String = 3,
}
