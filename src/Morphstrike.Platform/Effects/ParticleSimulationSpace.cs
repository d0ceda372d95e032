namespace Morphstrike.Platform.Effects;

/// <summary>Whether live particles stay where they were emitted (world) or travel with the emitter (local).</summary>
public enum ParticleSimulationSpace
{
    World,
    Local,
}
