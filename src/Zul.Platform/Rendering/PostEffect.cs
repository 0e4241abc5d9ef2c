namespace Zul.Platform;

/// <summary>An effect on the picture of the camera on the same object (or the camera it is given to).</summary>
public abstract class PostEffect : Behaviour
{
}
