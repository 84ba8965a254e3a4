namespace Morvane.Engine.Rendering;

/// <summary>Told when a renderer on the same object becomes visible to some camera, or invisible to all.</summary>
public interface IVisibilityListener
{
    void OnBecameVisible();

    void OnBecameInvisible();
}

/// <summary>A component on a camera's object that acts around each drawing of that camera.</summary>
public interface ICameraListener
{
    /// <summary>Before the camera culls: the last moment to move it or change what it draws.</summary>
    void OnPreRender(Camera camera);

    /// <summary>After the camera has drawn, image effects included.</summary>
    void OnPostRender(Camera camera);
}
