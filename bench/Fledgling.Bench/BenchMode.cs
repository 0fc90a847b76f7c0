namespace Fledgling.Bench;

/// <summary>What a bench run measures. EmptyWindow is the child a start-up figure times: an empty window and one frame.</summary>
public enum BenchMode { Levels, Window, Render, Startup, Tiering, Ui, Physics, Text, Navigation, EmptyWindow }
