using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>The names of the stored settings that several behaviours share.</summary>
public sealed class Store : Behaviour
{
    public static readonly string ForFirst = "ForFirst";
    public static readonly string Sound = "Sound";
    public static readonly string Music = "Music";
    public static readonly string SelectedLevel = "SelectedLevel";
}
