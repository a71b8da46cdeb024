namespace Fletchline.Platform.Ads;

/// <summary>Why a load or a display failed: the mediation's error code and its text.</summary>
public sealed record MediationErrorInfo(int Code, string Message);
