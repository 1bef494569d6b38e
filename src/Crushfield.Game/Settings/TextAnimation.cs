/*
 * Enabling looks up the statement for the stored level, starts the typing routine and then the
 * sound; the routine itself stops the sound at the last character. Disabling blanks the text,
 * because typing only ever appends.
 */
using System.Collections;
using Crushfield.Platform.Audio;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Timing;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Settings;

/// <summary>Types the current level's statement one character at a time, with a typing sound; the play button appears with the last character.</summary>
public class TextAnimation : Behaviour
{
    public Text? textComponent;
    public float typingSpeed = 0.05f;
    public AudioClip? typingSound;
    public string[] bodyTextStatment = Array.Empty<string>();
    public AudioSource? audioSource;
    /// <summary>
    /// Read only at the last character: when false, the routine leaves the play button as it is.
    /// </summary>
    public bool isPlayButtonActive;
    public SceneObject? playButton;

    protected override void OnEnable()
    {
        audioSource = GetComponent<AudioSource>();
        int level = StoredSettings.Current_Level_Demolition;
        // A level outside the array, or a null entry, gives an empty statement instead of
        // throwing.
        string statement = level >= 0 && level < bodyTextStatment.Length ? bodyTextStatment[level] ?? "" : "";
        StartRoutine(TypeText(statement));
        if (typingSound is not null && audioSource is not null)
        {
            // A clip already set on the source wins over typingSound.
            audioSource.Clip ??= typingSound;
            audioSource.Play();
        }
    }

    private IEnumerator TypeText(string statement)
    {
        for (int i = 0; i < statement.Length; i++)
        {
            if (textComponent is not null) textComponent.Value += statement[i];
            // With three characters this holds at i = 2, before the final wait.
            if (i == statement.Length - 1)
            {
                audioSource?.Stop();
                if (isPlayButtonActive) playButton?.SetActive(true);
            }
            yield return new WaitForSeconds(typingSpeed);
        }
    }

    protected override void OnDisable()
    {
        if (textComponent is not null) textComponent.Value = "";
    }
}
