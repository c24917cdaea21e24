namespace Kelvane.Lockstep.Network;

/// <summary>A proxy for traffic between clients and a server.</summary>
public class NetOuterProxy : NetworkProxy;
