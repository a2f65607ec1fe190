using Evac.Engine.Hosting;

namespace Evac.Engine.Tests.IO;

using Scene = Evac.Engine.Scene;

/// <summary>
/// Files written by the engine's file-writing thread: the caller never waits for the disk, a burst is written as its
/// newest content, failures come back as results and the thread goes on, and the end of a run or a read waits for what
/// is pending. A held write (the thread stopped inside it until the test lets it go) stands for a slow disk.
/// </summary>
public class BackgroundFileTests
{
    static readonly TimeSpan Long = TimeSpan.FromSeconds(10);

    /// <summary>Stops the writing thread inside its next writes of <paramref name="file"/>, just before the rename, until <see cref="Release"/>.</summary>
    sealed class HeldWrites : IDisposable
    {
        readonly BackgroundFile file;
        readonly ManualResetEventSlim entered = new();
        readonly ManualResetEventSlim released = new();

        public HeldWrites(BackgroundFile file, Action<string>? whileHeld = null)
        {
            this.file = file;
            file.BeforeReplace = target =>
            {
                whileHeld?.Invoke(target);
                entered.Set();
                released.Wait(Long);
            };
        }

        /// <summary>Waits until the thread is inside a write.</summary>
        public void WaitUntilHeld() => Assert.True(entered.Wait(Long), "the writing thread never started the write");

        public void Release() => released.Set();

        public void Dispose()
        {
            released.Set();
            file.BeforeReplace = null;
        }
    }

    /// <summary>A record-like text whose length changes with <paramref name="n"/>, so that a torn or stale write would show.</summary>
    static string Record(int n) => "{\"coins\":" + n + ",\"pad\":\"" + new string('x', n % 7) + "\"}";

    static byte[] Bytes(string text) => System.Text.Encoding.UTF8.GetBytes(text);

    [Fact]
    public void ABurstIsWrittenAsItsNewestContentAndTheFileIsWholeAtEveryStep()
    {
        using var folder = new TempFolder();
        var path = folder.File("save.json");
        var file = BackgroundFile.For(path);
        // At each rename: what the file held, and the whole temporary file about to replace it.
        var steps = new List<(string Before, string Replacing)>();
        using var held = new HeldWrites(file, target => steps.Add((
            File.Exists(target) ? File.ReadAllText(target) : "",
            File.ReadAllText(folder.File(folder.Entries().Single(e => e.EndsWith(".tmp", StringComparison.Ordinal)))))));

        file.Write(Bytes(Record(0)));
        held.WaitUntilHeld();
        // The disk is stuck in the first write: every save still returns at once.
        long last = 0;
        for (var n = 1; n < 100; n++)
            last = file.Write(Bytes(Record(n)));
        held.Release();

        Assert.True(file.WaitForWrites(Long));
        Assert.Equal([("", Record(0)), (Record(0), Record(99))], steps);
        Assert.Equal(Record(99), File.ReadAllText(path));
        Assert.Equal(["save.json"], folder.Entries());
        long seen = 0;
        Assert.True(file.TakeResults(ref seen, out var failure, out var problem));
        Assert.Equal((last, null, null), (seen, failure, problem));
        Assert.False(file.TakeResults(ref seen, out _, out _));
    }

    public static TheoryData<string, string> Failures => new()
    {
        { "a folder in the way", "save.json is a folder" },
        { "the disk full", "save.json cannot be written (disk full)" },
        { "a fault that is no I/O error", "save.json cannot be written (InvalidOperationException: not an I/O error)" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailedWriteComesBackAsAResultAndTheThreadWritesOn(string what, string reason)
    {
        using var folder = new TempFolder();
        var path = folder.File("save.json");
        var file = BackgroundFile.For(path);
        long seen = 0;
        file.Write("one"u8);
        Assert.True(file.WaitForWrites(Long));
        Assert.True(file.TakeResults(ref seen, out _, out _));
        void Break()
        {
            switch (what)
            {
                case "a folder in the way":
                    File.Delete(path);
                    Directory.CreateDirectory(path);
                    break;
                case "the disk full": file.BeforeReplace = _ => throw new IOException("disk full"); break;
                default: file.BeforeReplace = _ => throw new InvalidOperationException("not an I/O error"); break;
            }
        }
        void Mend()
        {
            file.BeforeReplace = null;
            if (Directory.Exists(path))
                Directory.Delete(path);
        }

        Break();
        file.Write("two"u8);
        Assert.True(file.WaitForWrites(Long));

        Assert.True(file.TakeResults(ref seen, out var failure, out var problem));
        Assert.Equal((reason, reason), (failure, problem));
        if (what != "a folder in the way")
            Assert.Equal("one", File.ReadAllText(path));
        Assert.Equal(["save.json"], folder.Entries());

        // A failure and a later write that works, taken together: the failure is told, the file is written.
        file.Write("three"u8);
        Assert.True(file.WaitForWrites(Long));
        Mend();
        file.Write("four"u8);
        Assert.True(file.WaitForWrites(Long));

        Assert.True(file.TakeResults(ref seen, out failure, out problem));
        Assert.Equal((reason, null), (failure, problem));
        Assert.Equal("four", File.ReadAllText(path));
        Assert.Equal(["save.json"], folder.Entries());
    }

    [Fact]
    public void FinishingWaitsABoundedTimeThenTellsWhichFileIsUnfinished()
    {
        using var folder = new TempFolder();
        var path = folder.File("save.json");
        var file = BackgroundFile.For(path);
        using var held = new HeldWrites(file);
        file.Write("one"u8);
        held.WaitUntilHeld();
        file.Write("two"u8);

        using (Log.Capture(out var log))
        {
            Assert.False(BackgroundFile.FinishAll(TimeSpan.FromMilliseconds(100), folder.Path));
            Assert.Equal([new LogEntry(LogLevel.Warning, "saving " + path + " did not finish within 0.1 s")], log);
        }
        held.Release();

        Assert.True(BackgroundFile.FinishAll(Long, folder.Path));
        Assert.Equal("two", File.ReadAllText(path));
    }

    /// <summary>Hands "frame N" over to its file every frame.</summary>
    sealed class SaveEachFrame : Behaviour
    {
        public BackgroundFile? file;

        protected internal override void Update() => file!.Write(Bytes("frame " + Time.FrameCount));
    }

    [Theory]
    [InlineData("the headless run's end")]
    [InlineData("the scene's teardown")]
    [InlineData("a read of the file")]
    public void WhatWasHandedOverIsOnDiskAtTheEndOfARunAndBeforeARead(string when)
    {
        using var folder = new TempFolder();
        var path = folder.File("save.json");
        var scene = folder.NewScene();
        var saver = new SceneObject("saver").AddComponent<SaveEachFrame>();
        saver.file = BackgroundFile.For(path);
        // A slow disk: each write takes a while, far longer than a frame here.
        saver.file.BeforeReplace = _ => Thread.Sleep(30);
        try
        {
            switch (when)
            {
                case "the headless run's end":
                    new HeadlessHost(frames: 5).Run(scene);
                    break;
                case "the scene's teardown":
                    scene.AdvanceFrames(5);
                    scene.Dispose();
                    break;
                default:
                    scene.AdvanceFrames(5);
                    Assert.True(BackgroundFile.WaitForWritesOf(path));
                    break;
            }

            Assert.Equal("frame 5", File.ReadAllText(path));
        }
        finally
        {
            saver.file.BeforeReplace = null;
            scene.Dispose();
        }
    }
}
