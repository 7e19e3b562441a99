namespace Darvolinek.Engine.Platform;

/// <summary>Whether the internet may be reachable, as far as the machine's network interfaces tell.</summary>
public enum NetworkReachability
{
    /// <summary>No network interface other than loopback is up.</summary>
    NotReachable,

    /// <summary>Some interface other than loopback is up; a request may still fail.</summary>
    ReachableViaLocalAreaNetwork,
}
