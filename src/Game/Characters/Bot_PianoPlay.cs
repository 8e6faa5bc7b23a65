using System.Collections;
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
        _pianoRoutine = StartRoutine(Playing(rta));
    }

    private IEnumerator Playing(SceneObject rta)
    {
        yield return UntilAlmostStopped();
        SetAgent(false);
        CopyPose(rta, position: false);
        CopyPose(rta, rotation: false);
        var song = numberOfSong < _audioClips.Count ? _audioClips[numberOfSong] : null;
        SetBool("Piano_playing", true);
        if (_audioSource != null && song != null)
        {
            _audioSource.clip = song;
            _audioSource.enabled = true;
            _audioSource.Play();
            yield return new WaitForSeconds(song.length);
        }
        else
        {
            Log.Warning($"{sceneObject.Path}: Bot_PianoPlay has no song or no piano to play it on; it mimes for 20 s");
            yield return NoSongWait;
        }
        SetBool("Piano_playing", false);
        _pianoRoutine = null;
        LeavePoint();
        _isPointFree = null;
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
