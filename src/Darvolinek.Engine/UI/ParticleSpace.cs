namespace Darvolinek.Engine.UI;

/// <summary>Where particles live once emitted.</summary>
public enum ParticleSpace
{
    /// <summary>In the emitter's space: they follow it when it moves.</summary>
    Local,
    /// <summary>In the world: they stay where they were emitted when the emitter moves on.</summary>
    World,
}
