using Ferrox.Platform.Core;
using Ferrox.Replay;

namespace Ferrox.Desktop;

/// <summary>The window's engine with its first scenes open, and the recorder of its matches (the loop disposes it at the end).</summary>
internal sealed record StartedGame(Engine Engine, MatchRecorder Recorder);
