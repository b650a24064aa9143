namespace Phalanx.Engine.Audio;

/// <summary>One call a <see cref="RecordingAudioBackend"/> received.</summary>
public readonly record struct AudioRecord(AudioRecordKind Kind, string Name, int Voice, float Volume, float Pan, float Pitch);
