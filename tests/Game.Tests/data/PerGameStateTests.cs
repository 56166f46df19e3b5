/*
 * Shows that game state is tied to the runtime current on a thread. One test plays two games at
 * once on separate threads and compares each game's totals with what it alone did. The other reads
 * player data on a thread that has no game. Both run their work through Worker, which starts a
 * thread at once and hands back its result or failure on Join.
 */
using Cairnix;
using Engine.Core;
using Engine.Hosting;
using Qorv;
using Tesk;

namespace Game.Tests.Data;

/// <summary>Player data, remote values, level listeners and singletons belong to one running game each.</summary>
public sealed class PerGameStateTests
{
    private const int Rounds = 2000;

    [Fact]
    public void Two_games_on_two_threads_never_see_each_others_state()
    {
        using var start = new Barrier(2);
        (long Gems, int Events, string? Var, int Completions, bool OwnHub) Play(long gemsPerRound, string var)
        {
            // The host must be created on the playing thread, before any state is touched, because
            // the store, events and singletons below attach to that thread's runtime.
            using var host = new HeadlessHost();
            TestStore.InitStore();
            var events = 0;
            var completions = 0;
            UserData.onGemsAdded += () => events++;
            Level.onComplete += (_, _, _, _) => completions++;
            RemoteVars.Add("pace", var);
            var hub = Hub.Instance;
            // Both games finish their setup before either starts its rounds, so the loops overlap.
            // The barrier expects two participants, so both threads have to arrive here.
            start.SignalAndWait();
            for (var i = 0; i < Rounds; i++)
            {
                UserData.AddGems(gemsPerRound);
                Level.Complete(i + 1, 1f, 0f);
            }

            return (UserData.Gems, events, RemoteVars.GetText("pace"), completions, ReferenceEquals(hub, Hub.Instance) && hub.GameObject.Runtime == Runtime.Current);
        }

        var one = OnThread(() => Play(1, "one"));
        var two = OnThread(() => Play(3, "two"));

        // A leak would show in the sums: 2000 rounds give 2000 gems in one game and 6000 in the
        // other, with exactly 2000 events of each kind.
        Assert.Equal((Rounds * 1L, Rounds, "one", Rounds, true), one.Join());
        Assert.Equal((Rounds * 3L, Rounds, "two", Rounds, true), two.Join());
    }

    [Fact]
    public void Without_a_running_game_the_store_says_so_in_one_line()
    {
        // A new thread is used because the test's own thread might still have a current runtime
        // from an earlier test.
        var (initialized, message) = OnThread(() =>
        {
            var e = Record.Exception(() => UserData.Gems);
            return (SecurePrefs.IsInitialized, e?.Message);
        }).Join();

        Assert.False(initialized);
        Assert.Equal("No engine runtime is running on this thread.", message);
    }

    private static Worker<T> OnThread<T>(Func<T> work) => new(work);

    private sealed class Worker<T>
    {
        private readonly Thread _thread;
        private T? _result;
        private Exception? _failure;

        public Worker(Func<T> work)
        {
            _thread = new Thread(() =>
            {
                try
                {
                    _result = work();
                }
                catch (Exception e)
                {
                    // An exception that escaped a thread would end the whole test process, so it
                    // is kept for Join to rethrow as the inner exception.
                    _failure = e;
                }
            });
            _thread.Start();
        }

        public T Join()
        {
            // Waiting for the thread's end also makes its writes visible here, so the two fields
            // need no lock.
            _thread.Join();
            return _failure is null ? _result! : throw new InvalidOperationException("The game thread failed.", _failure);
        }
    }

    private sealed class Hub : Singleton<Hub>
    {
    }
}
