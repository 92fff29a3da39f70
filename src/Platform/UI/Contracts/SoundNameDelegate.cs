namespace QZEngine.Runtime.UI;

/// <summary>Plays the named click sound of a button.</summary>
public delegate void SoundNameDelegate(string soundName);
