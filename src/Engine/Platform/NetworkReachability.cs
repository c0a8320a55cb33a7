namespace PlayIsles.Engine.Platform;

/// <summary>How the device reaches the internet, if at all.</summary>
public enum NetworkReachability
{
    NotReachable,

    /// <summary>Through the mobile carrier's data network.</summary>
    ViaCarrierDataNetwork,

    /// <summary>Through a local network (Wi-Fi or cable).</summary>
    ViaLocalAreaNetwork,
}
