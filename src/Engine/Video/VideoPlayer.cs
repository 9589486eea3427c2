using Engine.Audio;
using Engine.UI;

namespace Engine.Video;

/// <summary>
/// Plays a <see cref="MovieFile"/> from a file into <see cref="targetImage"/> (the image's picture is
/// the current frame), advancing with the scaled frame time. <see cref="Prepare"/> reads the file;
/// <see cref="prepareCompleted"/> follows on the next frame (or <see cref="errorReceived"/>).
/// <see cref="playbackStarted"/> is raised when the first frame is shown after <see cref="Play"/>, and
/// <see cref="loopPointReached"/> when the last frame has run its time (playback then stops, or
/// starts over when <see cref="isLooping"/>).
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    public string url = "";
    public bool isLooping;
    public Image? targetImage;
    /// <summary>Plays the movie's sound when set and the movie has one.</summary>
    public AudioSource? audioOutput;

    private MovieFile? movie;
    private bool preparePending;
    private bool playWhenPrepared;
    private bool startPending;
    private double position;

    public event Action<VideoPlayer>? prepareCompleted;
    public event Action<VideoPlayer>? playbackStarted;
    public event Action<VideoPlayer>? loopPointReached;
    public event Action<VideoPlayer, string>? errorReceived;

    public bool isPrepared => movie is not null && !preparePending;
    public bool isPlaying { get; private set; }

    /// <summary>Index of the frame shown; -1 before any.</summary>
    public long frame { get; private set; } = -1;

    public ulong frameCount => (ulong)(movie?.frames.Count ?? 0);

    /// <summary>Seconds played.</summary>
    public double time => position;

    /// <summary>Seconds the movie lasts; 0 before it is prepared.</summary>
    public double length => movie?.length ?? 0;

    /// <summary>Why the last prepare failed; null when it did not.</summary>
    public string? lastError { get; private set; }

    public void Prepare()
    {
        if (movie is not null || preparePending) return;
        try
        {
            movie = MovieFile.Load(url);
            lastError = null;
            preparePending = true;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException or System.Text.Json.JsonException)
        {
            lastError = e.Message;
            Log.Warning($"video '{url}' cannot be played: {e.Message}");
            errorReceived?.Invoke(this, e.Message);
        }
    }

    /// <summary>Plays from where it stands (from the start the first time); prepares first when needed.</summary>
    public void Play()
    {
        if (!isPrepared)
        {
            playWhenPrepared = true;
            Prepare();
            return;
        }
        if (isPlaying) return;
        isPlaying = true;
        startPending = true;
        if (audioOutput && movie!.sound is { } sound)
        {
            audioOutput!.clip = sound;
            audioOutput.Play();
        }
    }

    public void Pause()
    {
        isPlaying = false;
        if (audioOutput) audioOutput!.Pause();
    }

    public void Stop()
    {
        isPlaying = false;
        position = 0;
        frame = -1;
        if (audioOutput) audioOutput!.Stop();
    }

    /// <summary>An image without a picture draws a plain rectangle: until a frame is shown there is nothing to draw.</summary>
    protected override void Start()
    {
        var image = targetImage ?? GetComponent<Image>();
        if (image && frame < 0 && image!.sprite is null) image.enabled = false;
    }

    protected override void Update()
    {
        if (preparePending)
        {
            preparePending = false;
            prepareCompleted?.Invoke(this);
            if (playWhenPrepared)
            {
                playWhenPrepared = false;
                Play();
            }
        }
        if (!isPlaying || movie is null) return;
        if (startPending)
        {
            startPending = false;
            Show(movie.FrameAt(position));
            playbackStarted?.Invoke(this);
            return;
        }
        position += Time.deltaTime;
        if (position >= movie.length)
        {
            if (isLooping)
            {
                position %= movie.length;
                Show(movie.FrameAt(position));
            }
            else
            {
                position = movie.length;
                Show(movie.frames.Count - 1);
                frame = movie.frames.Count;
                isPlaying = false;
            }
            loopPointReached?.Invoke(this);
            return;
        }
        Show(movie.FrameAt(position));
    }

    private void Show(int index)
    {
        frame = index;
        var image = targetImage ?? GetComponent<Image>();
        if (!image) return;
        image!.sprite = movie!.frames[index].Picture;
        image.enabled = true;
    }
}
