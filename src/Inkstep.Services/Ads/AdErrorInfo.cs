namespace Inkstep.Services.Ads;

/// A failed load or show: the network's integer error code (see <see cref="AdErrorCodes"/>) and its message.
public sealed record AdErrorInfo(int Code, string Message);
