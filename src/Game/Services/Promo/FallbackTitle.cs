using Game.Core.Constants;

namespace Game.Services.Promo;

/// <summary>The titles the in-house video panels promote: the three editions and the sister title.</summary>
public enum FallbackTitle { Original, Ostra, BrenvoltZorra, Sister }

public static class FallbackTitles
{
    /// <summary>
    /// The title a panel shows for its <c>NextVideo</c> in an edition; the running edition is never promoted.
    /// The selection screen's panel shows the editions first, the after-race panel the sister title first.
    /// </summary>
    public static FallbackTitle For(bool afterLevel, int nextVideo, GameType edition)
    {
        var first = edition == GameType.Original ? FallbackTitle.Ostra : FallbackTitle.Original;
        var second = edition == GameType.BrenvoltZorra ? FallbackTitle.Ostra : FallbackTitle.BrenvoltZorra;
        return (afterLevel ? (nextVideo + 2) % 3 : nextVideo) switch
        {
            0 => first,
            1 => second,
            _ => FallbackTitle.Sister,
        };
    }
}
