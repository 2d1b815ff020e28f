/*
 * Holds resource names as constants, which are compiled into their callers, so dependent
 * assemblies need rebuilding after a change.
 */
namespace Vantrel.Game.Shared;

/// <summary>Names of resources loaded by name.</summary>
public static partial class ResourceName
{
    public const string AUDIO_MANAGER = "AudioManager";
    public const string NET_NORAML = "net_00";
    public const string NET_BOSS = "net_01";
    public const string RESULT_MANAGER = "ResultManager";
}
