namespace Fledgling.Platform.Host;

/// <summary>How the simulated host answers a video or a payment once its delay has run.</summary>
public enum SimulatedSuccess
{
    /// <summary>One success message, as a real host sends.</summary>
    Once,
    /// <summary>No message: the video was closed early, the payment dropped.</summary>
    Never,
    /// <summary>The success message twice, as a flaky host might.</summary>
    Twice,
}
