namespace Lanesplit.Gameplay;

/// <summary>The answers of the ad network that the game takes in, each at one point of a frame.</summary>
public enum AdAnswer : byte
{
    /// <summary>Whether a rewarded video is ready, asked by the game-over page before it makes the offer.</summary>
    RewardReady = 1,
    /// <summary>Whether the interstitial is loaded when the results ask to show it.</summary>
    InterstitialLoaded = 2,
    /// <summary>Whether the rewarded video is loaded when the player takes the offer.</summary>
    VideoLoaded = 3,
    /// <summary>A rewarded video closed (looked at every frame; only a yes is worth keeping).</summary>
    VideoClosed = 4,
    /// <summary>Whether the closed video earned its reward.</summary>
    VideoResult = 5,
}

/// <summary>Where the ads facade takes in the network's answers: a recording notes each one, a replay gives back
/// the recorded one in its place.</summary>
public interface IAdAnswers
{
    /// <summary>The answer the game goes on with, given the network's own.</summary>
    bool Take(AdAnswer kind, bool live);

    /// <summary>True while a recording is played: the answers are the recording's and no ad is put on the screen.</summary>
    bool Replaying { get; }
}
