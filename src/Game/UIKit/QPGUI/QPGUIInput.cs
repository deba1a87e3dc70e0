using Engine.Core;
using Engine.Platform;

namespace Game.UIKit.QPGUI;

/// <summary>
/// The kit's input source: polls, once a frame, every input some context tracks and feeds the values to the
/// contexts; a context without the input focus (or every context while input is blocked) gets zeros.
/// </summary>
public abstract class QPGUIInput : Component
{
    private Func<QPGUIInputType, string, float>? query;

    /// <summary>The contexts of the running world, in creation order.</summary>
    public static IReadOnlyList<QPGUIInputContext> trackedContexts => KitState.Current.trackedContexts;

    /// <summary>A context for the owner, bound to the canvas handler on the root of the owner's hierarchy.</summary>
    public static QPGUIInputContext CreateContext(object owner)
    {
        QPCanvasEventSystemHandler? handler = null;
        if (owner is Component component)
        {
            handler = component.Transform.Root.Object.GetComponent<QPCanvasEventSystemHandler>();
            if (handler == null)
                Log.Error("Trying to CreateContext for " + component.Object.Name + ", but QPCanvasEventSystemHandler not found on root!");
        }
        var context = new QPGUIInputContext(owner, handler);
        KitState.Current.trackedContexts.Add(context);
        return context;
    }

    public static void DeleteContext(QPGUIInputContext? context)
    {
        if (context == null) return;
        context.Dispose();
        KitState.Current.trackedContexts.Remove(context);
    }

    public abstract float GetInputValueFor(QPGUIInputType type, string key);

    public virtual bool GetIsInputBlocked() => false;

    protected override void OnFrame()
    {
        query ??= GetInputValueFor;
        var contexts = KitState.Current.trackedContexts;
        // A handler may delete contexts (a back press that closes a screen stack): walk by index.
        for (int i = 0; i < contexts.Count; i++)
        {
            var context = contexts[i];
            if (GetIsInputBlocked() || !context.HasFocus()) context.ResetInput();
            else context.HandleInput(query);
        }
    }
}
