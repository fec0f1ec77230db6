using Velmora.Engine.Hosting;

namespace Velmora.Engine.Tests.Core;

[Collection("App")]
public sealed class NotificationTests
{
    private static readonly Notification<int> changed = new();

    private sealed class Ear(List<string> log, string name)
    {
        public void Hear(int v) => log.Add($"{name}:{v}");

        public void Other(int v) => log.Add($"{name}-other:{v}");
    }

    [Fact]
    public void CallbacksRunInOrderAddedAndRemovalIsByObjectAndMethod()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var a = new Ear(log, "a");
        var b = new Ear(log, "b");
        changed.Raise(0); // none added: nothing happens
        changed.Add(a.Hear);
        changed.Add(b.Hear);
        changed.Add(a.Other);
        changed.Raise(1);
        changed.Remove(new Ear(log, "a").Hear); // another object: never added
        changed.Remove(a.Hear);
        changed.Remove(a.Hear); // already gone
        changed.Raise(2);
        Assert.Equal(["a:1", "b:1", "a-other:1", "b:2", "a-other:2"], log);
    }

    [Fact]
    public void AListenerRemovedDuringARaiseStillHearsThatRaiseButNotTheNext()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var b = new Ear(log, "b");
        void First(int v)
        {
            log.Add($"first:{v}");
            changed.Remove(b.Hear);
        }

        changed.Add(First);
        changed.Add(b.Hear);
        changed.Raise(1);
        changed.Raise(2);
        Assert.Equal(["first:1", "b:1", "first:2"], log);
    }
}
