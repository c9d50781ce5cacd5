using Klondike.Cards;
using Klondike.Platform;

namespace Klondike.Session;

/// <summary>The win flow and the sounds of the game in play.</summary>
public sealed partial class GameManager
{
    /// <summary>The final score: the score plus the time bonus, none at 0 seconds.</summary>
    public static int FinalScore(int score, int seconds) => score + (seconds == 0 ? 0 : Public.SCORE_NUMBER / seconds);

    /// <summary>The win flow: the table gives way to the win screen with time, final score and moves.</summary>
    public void HasWinGame()
    {
        _isWon = true;
        // A game the demo played a move of is the demo's win: played, but no win, best or streak of the player's.
        var byDemo = _demo?.HasPlayedThisGame == true;
        // A won game is no unfinished game: it is not offered for continuing.
        _undoPerformComponent.DeleteLastGame();
        StopGameTimer();
        if (byDemo) _congratManagerComponent.ShowDemoWin();
        else _congratManagerComponent.CongratulationTextFill();
        var finalScore = FinalScore(_scoreCount, _timeCount);
        _timeWinLabel.Text = (byDemo ? "TIME: " : "YOUR TIME: ") + _timeLabel.Text;
        _scoreWinLabel.Text = byDemo ? "SCORE: " + finalScore + " (NOT COUNTED)" : "YOUR SCORE: " + finalScore;
        _stepsWinLabel.Text = (byDemo ? "MOVES: " : "YOUR MOVES: ") + _stepCount;
        ShowDealCode(_winDealCodeLabel);
        PlayGameAudio(SoundType.AUDIO_TYPE_WIN);
        if (!byDemo) SetBestValuesToPrefs(finalScore);
        Show(_winLayer);
        _winBurst?.Emit(WinBurstCount);
        var stats = Statistics;
        if (stats == null) return;
        if (byDemo)
        {
            stats.RecordDemoGame(_timeCount, _stepCount);
            return;
        }
        stats.PlayedGamesTime?.Invoke(_timeCount);
        stats.AverageTime?.Invoke();
        stats.IncreaseScore?.Invoke(finalScore);
        stats.IncreaseWonGames?.Invoke();
        stats.BestTime?.Invoke(_timeCount);
        stats.BestMoves?.Invoke(_stepCount);
        stats.RecordFinishedGame(true, _timeCount, _stepCount);
    }

    private void SetBestValuesToPrefs(int score)
    {
        var prefs = Scene.Preferences;
        if (!prefs.HasKey(_bestScoreKey) || Scene.Services.Stored.ReadInt(_bestScoreKey, 0, int.MaxValue, -1) < score) prefs.SetInt(_bestScoreKey, score);
    }

    public void PlayGameAudio(SoundType type)
    {
        if (!_soundEnable) return;
        var source = Audio;
        if (source == null) return;
        switch (type)
        {
            case SoundType.AUDIO_TYPE_CANCEL: source.Clip = _cancelClip; break;
            case SoundType.AUDIO_TYPE_ROTATE: source.Clip = _rotateClip; break;
            case SoundType.AUDIO_TYPE_CYCLE: source.Clip = _cycleClip; break;
            case SoundType.AUDIO_TYPE_WIN: source.Clip = _winClip; break;
        }
        source.Play();
    }

    public void OnClickSoundSwitch()
    {
        _soundEnable = !_soundEnable;
        Scene.Preferences.SetInt(SoundKey, _soundEnable ? 1 : 0);
        UpdateSoundSwitchImg();
    }

    public void UpdateSoundSwitchImg()
    {
        if (_soundSwitch != null) _soundSwitch.OverrideSprite = _soundEnable ? _soundSpriteOn : _soundSpriteOff;
    }
}
