namespace Delvora.Engine.Scene;

/// <summary>Hears of the changes of a transform it watches (its own or an ancestor's), as they happen.</summary>
internal interface ITransformWatcher
{
    void TransformChanged();
}
