using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// Playing the piano: the character sits at the keys and plays the next song of its list to the
/// end (the songs come in turn over successive visits), then gets up and walks on.
/// </summary>
public sealed class Bot_PianoPlay : CharacterRoutine
{
    public AudioSource? _audioSource;
    public List<AudioClip> _audioClips = new();

    public int numberOfSong = -1;

    private Routine? _pianoRoutine;
    private static readonly WaitForSeconds NoSongWait = new(20f);

    public void callEventFromPointToPlayPiano(isPointFree point, SceneObject rta)
    {
        TakeReferences();
        _isPointFree = point;
        _isBusy = true;
        numberOfSong = _audioClips.Count == 0 || numberOfSong + 1 >= _audioClips.Count ? 0 : numberOfSong + 1;
        if (_pianoRoutine != null) StopRoutine(_pianoRoutine);
        var playing = _playing.Take();
        playing.Rta = rta;
        _pianoRoutine = playing.Start(this);
    }

    private readonly RoutineBodies<Playing> _playing = new();
    private WaitForSeconds?[] _songWaits = Array.Empty<WaitForSeconds?>(); // per song: the wait for its length

    /// <summary>The waits for the songs' lengths are made with the player, not at each visit.</summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        _songWaits = new WaitForSeconds?[_audioClips.Count];
        for (var i = 0; i < _audioClips.Count; i++)
            if (_audioClips[i] != null) SongWait(i);
    }

    private WaitForSeconds SongWait(int song)
    {
        var length = _audioClips[song].length;
        if (song >= _songWaits.Length) return new WaitForSeconds(length); // songs added in play
        var wait = _songWaits[song];
        if (wait == null || wait.Seconds != length) _songWaits[song] = wait = new WaitForSeconds(length);
        return wait;
    }

    /// <summary>Settle, sit at the keys and play the song to its end, then walk on.</summary>
    private sealed class Playing : RoutineBody<Bot_PianoPlay>
    {
        public SceneObject Rta = null!;

        protected override object? Step(int step)
        {
            var b = Owner;
            switch (step)
            {
                case 0:
                    return b.UntilAlmostStopped();
                case 1:
                    b.SetAgent(false);
                    b.CopyPose(Rta, position: false);
                    b.CopyPose(Rta, rotation: false);
                    var song = b.numberOfSong < b._audioClips.Count ? b._audioClips[b.numberOfSong] : null;
                    b.SetBool("Piano_playing", true);
                    if (b._audioSource != null && song != null)
                    {
                        b._audioSource.clip = song;
                        b._audioSource.enabled = true;
                        b._audioSource.Play();
                        return b.SongWait(b.numberOfSong);
                    }
                    Log.Warning($"{b.sceneObject.Path}: Bot_PianoPlay has no song or no piano to play it on; it mimes for 20 s");
                    return NoSongWait;
                default:
                    b.SetBool("Piano_playing", false);
                    b._pianoRoutine = null;
                    b.LeavePoint();
                    b._isPointFree = null;
                    return End;
            }
        }
    }

    public void stopAllInPiano()
    {
        if (_audioSource != null) _audioSource.enabled = false;
        if (_pianoRoutine != null) { StopRoutine(_pianoRoutine); _pianoRoutine = null; }
        SetBool("Piano_playing", false);
        SetAgent(true);
        _isBusy = false;
        if (_isPointFree != null) { ReleaseIfMine(_isPointFree); _isPointFree = null; }
    }
}
