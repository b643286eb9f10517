namespace SaucerHop.Platform;

/// <summary>What the player can bind keys and pad buttons to.</summary>
public enum InputAction { HopLeft, HopRight, Dive, GlideLeft, GlideRight, Pause }
