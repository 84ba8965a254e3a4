namespace Morvane.Engine.Objects;

/// <summary>A component with a hook every frame, after the start hooks.</summary>
public interface IUpdatable
{
    void Update();
}

/// <summary>A component with a hook every frame, after animation.</summary>
public interface ILateUpdatable
{
    void LateUpdate();
}

/// <summary>A component with a hook at every fixed step, before physics.</summary>
public interface IFixedUpdatable
{
    void FixedUpdate();
}
