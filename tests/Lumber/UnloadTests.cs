/*
 * Checks how the farmer hands his logs to a consumer, using a test pad with a fixed amount of
 * room. Carry loads him through the normal pickup, Consumer puts a pad eight units away, and
 * moving him onto it starts the unloading. The tests follow the logs on the pad, on the stack and
 * in the store. The last test swaps in a store that records which keys were written together, to
 * show that a log leaves the stack and enters the consumer's count in one transaction.
 */
using System.Numerics;
using Talvorin.Lumber;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Platform.Storage;

namespace Talvorin.Tests.Lumber;

/// <summary>Unloading the stack into a consumer: one log at a time, the last first, and a full consumer taking none.</summary>
public class UnloadTests
{
    /// <summary>A pad that takes up to <see cref="_room"/> logs, storing how many it has, then says it is full.</summary>
    private sealed class TestConsumer : Behaviour, ITimberAddable
    {
        public const string CountKey = "test_consumer_count";

        internal int _room;

        public List<Timber> Taken { get; } = new();

        public int Refused { get; private set; }

        public event Action? Fulled;

        /// <summary>
        /// A full consumer leaves the log alone and raises Fulled, which is how the unloader learns
        /// that it was refused. With room for 2, the first two calls take a log and the third only
        /// adds to Refused.
        /// </summary>
        public void AddTimber(Timber timber)
        {
            if (Taken.Count >= _room)
            {
                Refused++;
                Fulled?.Invoke();
                return;
            }
            Taken.Add(timber);
            // AddInt stores the number it is given, so the running total is passed: after two logs
            // the key holds 2 and not 1 + 2.
            Saves.Get.AddInt(CountKey, Taken.Count);
            timber.FlyTo(Transform.Position + Vector3.UnitY, 10f, 0.5f);
        }
    }

    /// <summary>
    /// The trigger reaches 1.5 to each side and, with its centre 1.5 up, from the pad's base to 3
    /// above it. A farmer eight units away is therefore outside until he is moved onto it.
    /// </summary>
    private static TestConsumer Consumer(WoodWorld w, Vector3 at, int room)
    {
        var pad = w.Scene.CreateObject("TestConsumer");
        pad.Transform.Position = at;
        pad.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(3f, 3f, 3f);
            c.Center = new Vector3(0f, 1.5f, 0f);
        });
        return pad.AddComponent<TestConsumer>(c => c._room = room);
    }

    /// <summary>
    /// Loads the farmer by dropping logs on him one by one, with four steps between them for the
    /// pickup. The result is a copy, bottom log first, so it still shows the old order once
    /// unloading has changed the stack.
    /// </summary>
    private static List<Timber> Carry(WoodWorld w, Vector3 at, int count)
    {
        w.FarmerAt(at);
        var template = w.All<TimberKeeper>().Single()._timberTemplate!;
        for (var i = 0; i < count; i++)
        {
            w.Scene.Instantiate(template, at + new Vector3(0f, 0.8f, 0f), Quaternion.Identity);
            w.Steps(4);
        }
        w.Seconds(1f);
        Assert.Equal(count, w.Stack.TimbersCount);
        return w.Stack.Timbers.ToList();
    }

    [Fact]
    public void AFullConsumerRefusesALogAndTheLogStaysOnTheStack()
    {
        using var w = WoodWorld.Opened();
        var here = new Vector3(60f, 0f, 80f);
        var logs = Carry(w, here, 5);
        var consumer = Consumer(w, here + new Vector3(8f, 0f, 0f), room: 2);

        w.FarmerAt(consumer.Transform.Position);
        w.Seconds(2f);

        // The two on top went, the last stacked first; the one offered next was refused and kept.
        Assert.Equal([logs[4], logs[3]], consumer.Taken);
        // Time remains after the refusal, yet there is only one: a refused offer ends the
        // unloading and it does not start over while he stands there.
        Assert.Equal(1, consumer.Refused);
        Assert.Equal(3, w.Stack.TimbersCount);
        Assert.Equal(logs.Take(3), w.Stack.Timbers);
        Assert.False(logs[2].IsDelivered);
        Assert.Same(w.Stack.Transform, logs[2].Transform.Parent);
        Assert.Equal(3, TimberRecord.OnStack());
        Assert.Equal(2, Saves.Get.GetInt(TestConsumer.CountKey));
        Assert.False(w.Farm.Farmer.Root.GetComponentInChildren<TimberUnloader>()!.IsUnloading);

        // Walking off and back on offers again; still full, it still takes nothing.
        w.FarmerAt(here);
        w.FarmerAt(consumer.Transform.Position);
        w.Seconds(1f);
        Assert.Equal(2, consumer.Refused);
        Assert.Equal(3, w.Stack.TimbersCount);
    }

    [Fact]
    public void UnloadingGoesOnePerIntervalAndStopsWhenTheFarmerLeaves()
    {
        using var w = WoodWorld.Opened();
        var here = new Vector3(60f, 0f, 80f);
        Carry(w, here, 6);
        var consumer = Consumer(w, here + new Vector3(8f, 0f, 0f), room: 100);
        var interval = Support.TestTuning.Value.Lumber.UnloadSeconds;

        w.FarmerAt(consumer.Transform.Position);
        // The test leaves open whether the first log goes at once or after one interval, so in two
        // and a half intervals between one and three may have gone. Of six logs some must be left,
        // or stopping could not be seen.
        w.Seconds(interval * 2.5f);
        var taken = consumer.Taken.Count;
        Assert.InRange(taken, 1, 3);
        w.FarmerAt(here);
        w.Seconds(1f);
        Assert.Equal(taken, consumer.Taken.Count);
        Assert.Equal(6 - taken, TimberRecord.OnStack());
        w.Seconds(1f);
        // A delivered log is destroyed once its flight to the pad is over.
        Assert.All(consumer.Taken, t => Assert.True(t.IsDestroyed));
    }

    [Fact]
    public void WhatWasDeliveredIsGoneAfterARestartAndWhatWasRefusedIsStillCarried()
    {
        var store = new InMemoryKeyValueStore();
        using (var w = WoodWorld.Opened(store))
        {
            var here = new Vector3(60f, 0f, 80f);
            Carry(w, here, 4);
            var consumer = Consumer(w, here + new Vector3(8f, 0f, 0f), room: 1);
            w.FarmerAt(consumer.Transform.Position);
            w.Seconds(1f);
        }
        // The new world has no consumer in it, so the three logs left and the count of one both
        // come from the store.
        using var again = new WoodWorld(store);
        again.Steps(3);
        Assert.Equal(3, again.Stack.TimbersCount);
        // A missing key gives -1, which cannot be mistaken for a stored count.
        Assert.Equal(1, store.TryGetInt(TestConsumer.CountKey, out var count) ? count : -1);
    }

    /// <summary>An in-memory store that gathers the keys written by each transaction (a write outside a batch is one of its own).</summary>
    private sealed class Transactions : IKeyValueStore
    {
        private readonly InMemoryKeyValueStore _inner = new();
        /// <summary>
        /// Number of batches now open; 0 means that a write stands alone.
        /// </summary>
        private int _depth;
        /// <summary>
        /// Keys written since the outermost batch began, in order, a key written twice being listed
        /// twice.
        /// </summary>
        private List<string> _open = new();

        public List<List<string>> Committed { get; } = new();

        public bool HasKey(string key) => _inner.HasKey(key);
        public StoredKind KindOf(string key) => _inner.KindOf(key);
        public bool TryGetInt(string key, out int value) => _inner.TryGetInt(key, out value);
        public bool TryGetFloat(string key, out float value) => _inner.TryGetFloat(key, out value);
        public bool TryGetString(string key, out string value) => _inner.TryGetString(key, out value);

        public void SetInt(string key, int value)
        {
            Wrote(key);
            _inner.SetInt(key, value);
        }

        public void SetFloat(string key, float value)
        {
            Wrote(key);
            _inner.SetFloat(key, value);
        }

        public void SetString(string key, string value)
        {
            Wrote(key);
            _inner.SetString(key, value);
        }

        public void DeleteKey(string key)
        {
            Wrote(key);
            _inner.DeleteKey(key);
        }

        public void DeleteAll() => _inner.DeleteAll();

        public void BeginBatch()
        {
            _depth++;
            _inner.BeginBatch();
        }

        /// <summary>
        /// Only the end of the outermost batch closes the list, and its commit flag decides whether
        /// the list is kept. Begin, write A, begin, write B, end, end gives one entry with A and B.
        /// </summary>
        public void EndBatch(bool commit)
        {
            _inner.EndBatch(commit);
            if (--_depth > 0) return;
            if (commit && _open.Count > 0) Committed.Add(_open);
            // A new list and not Clear, because the old one may now belong to Committed.
            _open = new List<string>();
        }

        public void Dispose() => _inner.Dispose();

        /// <summary>
        /// Called by each setter and by DeleteKey. Inside a batch the key waits for EndBatch;
        /// outside one it becomes an entry of its own at once.
        /// </summary>
        private void Wrote(string key)
        {
            _open.Add(key);
            if (_depth == 0)
            {
                Committed.Add(_open);
                _open = new List<string>();
            }
        }
    }

    [Fact]
    public void EachDeliveryIsStoredInTheSameTransactionAsTheConsumersCount()
    {
        var store = new Transactions();
        // Set before the world is built, because this test brings its own store and the area must
        // come up already bought.
        store.SetInt(Keys.WoodAreaOpened, 1);
        using var w = new WoodWorld(store);
        var here = new Vector3(60f, 0f, 80f);
        Carry(w, here, 3);
        var consumer = Consumer(w, here + new Vector3(8f, 0f, 0f), room: 2);
        // Drops what opening the world and picking up three logs wrote, so that the counts below
        // see only the unloading.
        store.Committed.Clear();
        w.FarmerAt(consumer.Transform.Position);
        w.Seconds(1.5f);

        var deliveries = store.Committed.Where(t => t.Contains(TestConsumer.CountKey)).ToList();
        Assert.Equal(2, deliveries.Count);
        Assert.All(deliveries, t => Assert.Contains(Keys.TimberStack, t));
        // The refused log changed nothing in the store.
        Assert.Equal(2, store.Committed.Count(t => t.Contains(Keys.TimberStack)));
    }
}
