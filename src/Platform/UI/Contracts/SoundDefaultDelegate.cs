namespace QZEngine.Runtime.UI;

/// <summary>Plays the default click sound of a button.</summary>
public delegate void SoundDefaultDelegate();
