namespace Engine.Ads;

/// <summary>What went wrong with an ad, as the provider reports it; its text goes into log lines.</summary>
public sealed class AdError(int code, string message)
{
    public int Code { get; } = code;
    public string Message { get; } = message;

    public override string ToString() => Message;

    /// <summary>Carried by a notification that reports success: the provider always hands an error value.</summary>
    public static readonly AdError None = new(0, "no error");
    public static readonly AdError NotReady = new(1, "no ad is ready");
    public static readonly AdError NoFill = new(2, "no fill");
    public static readonly AdError PlaybackFailed = new(3, "the house ad could not be played");
    public static readonly AdError Busy = new(4, "another ad is on screen");
    public static readonly AdError InitialisationFailed = new(5, "initialisation failed");
    public static readonly AdError SwitchedOff = new(6, "ads are switched off");
    public static readonly AdError OpenFailed = new(7, "the banner could not be opened");
    public static readonly AdError LoadFailed = new(8, "the banner could not be loaded");
}
