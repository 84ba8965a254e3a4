using Morvane.Engine.Particles;

namespace Morvane.Actions.Effects;

/// <summary>Scales an effect's particle systems with the object's scale, from the values they started with.</summary>
[Lua.LuaExport]
public sealed class ParticlesSize : Component
{
    [Lua.LuaExport] public float scaleRate = 1f;

    private readonly List<(ParticleSystem System, FloatRange Size, FloatRange Speed, FloatRange Rotation, float Gravity)> systems = [];

    protected override void Start()
    {
        var found = new List<ParticleSystem>();
        Entity.GetComponentsInChildren(found, includeInactive: true);
        if (found.Count == 0)
        {
            return;
        }

        foreach (var s in found)
        {
            systems.Add((s, s.StartSize, s.StartSpeed, s.StartRotation, s.GravityModifier));
        }

        ScaleParticleSystem(Transform.LossyScale.X * scaleRate);
    }

    /// <summary>Sets each system's start size, speed, rotation and gravity to its first value times <paramref name="scale"/>.</summary>
    [Lua.LuaExport]
    public void ScaleParticleSystem(float scale)
    {
        foreach (var (s, size, speed, rotation, gravity) in systems)
        {
            if (!s.Exists())
            {
                continue;
            }

            s.StartSize = size * scale;
            s.StartSpeed = speed * scale;
            s.StartRotation = rotation * scale;
            s.GravityModifier = gravity * scale;
        }
    }
}
