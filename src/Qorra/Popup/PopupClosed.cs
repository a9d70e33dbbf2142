namespace Qorra;

/// <summary>Told when a popup closes: whether it was cancelled, and what it returns.</summary>
public delegate void PopupClosed(bool cancelled, object[]? outData);
