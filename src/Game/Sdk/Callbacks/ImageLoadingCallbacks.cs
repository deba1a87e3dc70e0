using Engine.Rendering;
using Game.Sdk.Records;

namespace Game.Sdk.Callbacks;

/// <summary>The native side's image downloads, and the images the implementation's loader has read.</summary>
public sealed class ImageLoadingCallbacks
{
    public event Action<Texture2D, string>? OnImageLoaded;
    public event Action<string?, ImageContext>? OnImageLoadSuccess;
    public event Action<ImageContext, CindralErrorMessage>? OnImageLoadFailed;
    public event Action? OnImagePreloadingCompleted;

    /// <summary>Called by the implementation's image loader once a file is in a texture.</summary>
    public void fireImageLoaded(Texture2D image, string localPath) => OnImageLoaded?.Invoke(image, localPath);

    /// <summary>Reads "localPath", then the sub-record "imageContext".</summary>
    public void fireImageLoadSuccess(string response)
    {
        var obj = Payload.Object(response);
        var localPath = Payload.RequiredText(obj, "localPath");
        var context = Payload.SubRecord<ImageContext>(obj, "imageContext");
        OnImageLoadSuccess?.Invoke(localPath, context);
    }

    /// <summary>Reads the sub-records "imageContext" and "errorCode".</summary>
    public void fireImageLoadFailed(string response)
    {
        var obj = Payload.Object(response);
        var context = Payload.SubRecord<ImageContext>(obj, "imageContext");
        var error = Payload.SubRecord<CindralErrorMessage>(obj, "errorCode");
        OnImageLoadFailed?.Invoke(context, error);
    }

    public void fireImagePreloadingCompleted() => OnImagePreloadingCompleted?.Invoke();
}
