using Wristcade.Engine.Platform;

namespace Wristcade.Game.Tests.Fixtures;

/// <summary>The watch plugin's Java class as a stand-in that records every call and every outbound text.</summary>
public sealed class RecordingWatchPlugin : StandInJavaObject
{
    public List<string> Calls { get; } = new();
    public List<string> Sent { get; } = new();
    public string? CallBackObjectName { get; private set; }

    /// <summary>Called with every outbound text as it is sent, to look at the scene at that moment.</summary>
    public Action<string>? OnSend { get; set; }

    public void setCallBackObjectName(string name)
    {
        Calls.Add("setCallBackObjectName");
        CallBackObjectName = name;
    }

    public void initSDK() => Calls.Add("initSDK");

    public void sendMessage(string msg)
    {
        Calls.Add("sendMessage");
        Sent.Add(msg);
        OnSend?.Invoke(msg);
    }

    public void getBoundDevices() => Calls.Add("getBoundDevices");
    public void getCommonDevice() => Calls.Add("getCommonDevice");
    public void getAppVersion() => Calls.Add("getAppVersion");
}

/// <summary>Tests that must run alone. Each engine has its own watch bridge, so tests of the bridge need
/// it no more; the name stays for tests on their way from other branches.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WatchBridgeCollection
{
    public const string Name = "watch bridge";
}
