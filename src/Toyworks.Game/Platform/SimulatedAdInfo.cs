namespace Toyworks.Game.Platform;

/// <summary>What the simulated network tells about one paid impression, as a mediation SDK's ad information does.</summary>
public readonly record struct SimulatedAdInfo(string adUnitId, string networkName, string placement, string countryCode, double revenue);
