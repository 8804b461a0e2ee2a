using Delvora.Frame;

namespace Delvora.Input;

/// <summary>A receiver of the pan gesture. Every operation is empty; receivers override the ones they need.
/// The variants with and without the recognizer are called one right after the other.</summary>
public abstract class Movable : OMBehaviour
{
    public virtual void GesturePanDelta(float x, float y) { }

    public virtual void GesturePanDelta(float x, float y, PanGesture pan) { }

    public virtual void GesturePanDeltaX(float x) { }

    public virtual void GesturePanDeltaX(float x, PanGesture pan) { }

    public virtual void GesturePanDeltaY(float y) { }

    public virtual void GesturePanDeltaY(float y, PanGesture pan) { }

    public virtual void GesturePanDown() { }

    public virtual void GesturePanDown(PanGesture pan) { }

    public virtual void GesturePanUp() { }

    public virtual void GesturePanUp(PanGesture pan) { }

    public virtual void GesturePanDistance(float distanceX, float distanceY) { }

    public virtual void GesturePanTap() { }

    public virtual void GesturePanTap(PanGesture pan) { }
}
