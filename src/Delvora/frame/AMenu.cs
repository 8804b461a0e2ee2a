namespace Delvora.Frame;

/// <summary>Base of every menu that can be shown and hidden.</summary>
public abstract class AMenu : OMBehaviour
{
    public virtual void Display() => GameObject.SetActive(true);

    public virtual void Hide() => GameObject.SetActive(false);
}
