namespace Fledgling.Platform.Host;

/// <summary>What the simulated host shows over the game while a video, payment, page or dialog is "open".</summary>
public sealed record HostStandIn(string Title, string EnglishTitle, string Detail);
