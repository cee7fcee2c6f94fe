namespace Skychase.Platform.Core;

/// <summary>
/// An asset that scene data names by a content path ("pictures/ring.png", "audio/coin.wav").
/// The scene loader calls <see cref="Load"/> once per path and shares the result.
/// </summary>
public interface IContentAsset<TSelf> where TSelf : class, IContentAsset<TSelf>
{
    /// <summary>Loads the asset; throws with a message naming the reference when it can't.</summary>
    static abstract TSelf Load(string contentRoot, string reference);
}
