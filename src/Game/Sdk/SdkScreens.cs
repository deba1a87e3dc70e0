using System.Text.Json.Nodes;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Sdk.Json;

namespace Game.Sdk;

/// <summary>What the SDK's own screens (the built-in age gate, the device's ad screen) need of the scene.</summary>
public static class SdkScreens
{
    /// <summary>A screen shown before any scene has its event system brings one of its own, so its buttons take clicks.</summary>
    public static void EnsureEventSystem(SceneObject screen)
    {
        if (EventSystem.Current != null) return;
        var events = new SceneObject("EventSystem");
        events.Transform.SetParent(screen.Transform, false);
        events.AddComponent<EventSystem>();
    }

    /// <summary>
    /// The "vostrel" part of the platform's SDK configuration read as a screen's record, or null (with an
    /// error naming <paramref name="reader"/>) when there is none or it does not read.
    /// </summary>
    public static T? VostrelConfiguration<T>(string reader) where T : class
    {
        try
        {
            var all = JsonNode.Parse(Cindral.Instance.GetConfigAll(true) ?? "") as JsonObject;
            if (all?["androidSdkConfig"] is not JsonObject sdk || sdk["vostrel"] is not JsonObject vostrel)
            {
                Log.Error(reader + " the configuration has no \"androidSdkConfig\".\"vostrel\"");
                return null;
            }
            return JsonHelper.getObjectFromJson<T>(JsonHelper.Print(vostrel));
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or CindralJsonException)
        {
            Log.Error(reader + " unreadable configuration: " + e.Message);
            return null;
        }
    }
}
