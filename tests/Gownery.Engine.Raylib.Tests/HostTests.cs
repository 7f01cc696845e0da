using System.Diagnostics;
using System.Numerics;
using Gownery.Engine.Backend;

namespace Gownery.Engine.Raylib.Tests;

/// <summary>The real frame loop driven by synthetic X input (xdotool) under Xvfb.</summary>
[Collection("window")]
public sealed class HostTests(WindowFixture fixture)
{
    [SkippableFact]
    public void Window_keys_stay_out_of_the_game_and_typing_and_pointer_arrive_in_design_units()
    {
        Skip.If(fixture.SkipReason is not null, fixture.SkipReason);
        Skip.If(!File.Exists("/usr/bin/xdotool"), "skipped: xdotool not installed");
        using var turn = Gownery.Testing.DisplayLock.Take();
        var marker = Path.Combine(Path.GetTempPath(), $"gownery-host-{Environment.ProcessId}.done");
        File.Delete(marker);
        const string Key = "sleep 0.1 keyup";
        var script = string.Join('\n',
            $"id=$(xdotool search --name '{WindowFixture.Title}' | head -1)",
            "xdotool windowfocus $id; xdotool mousemove --window $id 270 480; sleep 0.2",
            $"xdotool keydown Escape {Key} Escape sleep 0.1",
            $"xdotool keydown F12 {Key} F12 sleep 0.1",
            $"xdotool keydown Alt_R keydown Return {Key} Return keyup Alt_R sleep 0.3", // Right Alt with a key is no Hangul toggle
            $"xdotool keydown F11 {Key} F11 sleep 0.3",
            "xdotool mousemove --window $id 270 480; sleep 0.2",
            "xdotool mousedown 1 mouseup 1 sleep 0.2 mousedown 1 mouseup 1 sleep 0.2", // taps within one frame
            "xdotool mousedown 1 sleep 0.2 mouseup 1 sleep 0.2",                        // and a slow press
            "xdotool type --delay 100 'hi '",
            $"xdotool keydown Alt_R {Key} Alt_R sleep 0.1",
            "xdotool type --delay 100 gks",
            $"xdotool keydown ctrl keydown v {Key} v keyup ctrl sleep 0.1",
            "xdotool key BackSpace BackSpace BackSpace; sleep 0.3", // taps shorter than a frame, three in one frame, all count
            $"xdotool keydown Return {Key} Return sleep 0.3",
            $"touch '{marker}'");
        var client = new ScriptedClient(script, marker);
        var before = Directory.GetFiles(".", "screenshot*").Length;

        var code = fixture.Run(w => RaylibHost.Loop(w, client));

        Assert.Equal(0, code);
        Assert.True(client.Finished, "the input script did not finish in time");
        Assert.Equal(1, client.Count(EngineKey.Escape));      // Escape reached the game and did not close the window
        Assert.Equal(1, client.Count(EngineKey.Enter));       // only the plain Enter; Alt+Enter went to the window
        Assert.Equal("hi gks", client.Text);                  // letters as typed: the engine's field composes them
        Assert.Equal(1, client.Count(EngineKey.HangulToggle)); // Right Alt alone, not Right Alt with Return
        Assert.Equal(1, client.Count(EngineKey.Paste));        // Ctrl+V, and no 'v' typed
        Assert.Equal(3, client.Count(EngineKey.Backspace));
        Assert.True(client.HadClipboard);
        Assert.NotNull(client.LastPointer);
        Assert.InRange(client.LastPointer.Value.X, 350, 370);  // window centre is design centre
        Assert.InRange(client.LastPointer.Value.Y, 630, 650);
        Assert.Equal(before, Directory.GetFiles(".", "screenshot*").Length); // F12 wrote no file
        Assert.Equal((3, 3), (client.Presses, client.Releases));             // no tap lost, each once
        File.Delete(marker);
    }

    private sealed class ScriptedClient(string script, string marker) : IFrameClient
    {
        private readonly List<EngineKey> m_Keys = [];
        private int m_Frame;

        public int TargetFrameRate => 30;
        public bool QuitRequested => Finished || m_Frame > 400;
        public bool Finished { get; private set; }
        public string Text { get; private set; } = "";
        public bool HadClipboard { get; private set; }
        public Vector2? LastPointer { get; private set; }
        public int Presses { get; private set; }
        public int Releases { get; private set; }

        public int Count(EngineKey key) => m_Keys.Count(k => k == key);

        public void Step(InputFrame input, double deltaSeconds)
        {
            if (m_Frame++ == 3)
                Process.Start(new ProcessStartInfo("/bin/sh") { ArgumentList = { "-c", script }, UseShellExecute = false });
            m_Keys.AddRange(input.KeysPressed);
            Text += string.Concat(input.Text.Select(char.ConvertFromUtf32));
            HadClipboard |= input.Clipboard is not null;
            if (input.Pointer is { } p) LastPointer = p;
            if (input.PointerPressed) Presses++;
            if (input.PointerReleased) Releases++;
            Finished = File.Exists(marker);
        }

        public void Draw() { }

        public void Shutdown() { }
    }
}
