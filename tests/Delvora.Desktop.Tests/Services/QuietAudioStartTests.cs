/*
 * Checks that text written by native code straight to file descriptors 1 and 2 can be collected
 * while a callback runs, and that such text is turned into a short reason for silence. The first
 * test calls libc's write, since Console output would not show what happens to writes that bypass
 * .NET; the second feeds sample texts to the reason lookup.
 */
using Delvora.Desktop.Services;

namespace Delvora.Desktop.Tests.Services;

/// <summary>The audio back end's own diagnostics are held back at start, and the one line the game writes says why
/// sound is silent.</summary>
public sealed class QuietAudioStartTests
{
    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern nint write(int fd, byte[] buffer, nint count);

    /// <summary>As native code writes: straight to the descriptor.</summary>
    private static void WriteNative(int fd, string text)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(text);
        Assert.Equal(bytes.Length, write(fd, bytes, bytes.Length));
    }

    [SkippableFact]
    public void WhatNativeCodeWritesToStdoutAndStderrDuringTheCallIsCapturedAndTheStreamsComeBack()
    {
        Skip.If(OperatingSystem.IsWindows(), "descriptors are not redirected on Windows");

        var said = NativeOutputCapture.Run(() =>
        {
            WriteNative(2, "ALSA lib confmisc.c:855:(parse_card) cannot find card '0'\n");
            WriteNative(1, "WARNING: AUDIO: Failed to initialize playback device\n");
        });
        // An empty second run must return nothing, so text from the first is not carried over.
        var after = NativeOutputCapture.Run(() => { });

        Assert.Contains("cannot find card '0'", said);
        Assert.Contains("Failed to initialize playback device", said);
        Assert.Equal("", after);
    }

    /// <summary>
    /// The first row holds a missing card and a failed device; the card is the reason given. Empty
    /// text gets the general reason.
    /// </summary>
    [Theory]
    [InlineData("ALSA lib confmisc.c:855:(parse_card) cannot find card '0'\nWARNING: AUDIO: Failed", "no sound card was found")]
    [InlineData("pa_context_connect() failed: Connection refused", "the sound server refused the connection")]
    [InlineData("", "the playback device could not be opened")]
    public void TheReasonIsTakenFromWhatTheAudioLayersSaid(string said, string reason)
    {
        Assert.Equal(reason, RaylibAudioBackend.Reason(said));
    }
}
