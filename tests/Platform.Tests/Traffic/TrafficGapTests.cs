using System.Numerics;
using Platform.Traffic;

namespace Platform.Tests.Traffic;

public class TrafficGapTests
{
    private static (TrafficBody[] Bodies, float[] Xs, float[] Zs) Crowd(int seed, int count)
    {
        var rnd = new Random(seed);
        var bodies = new TrafficBody[count];
        for (int i = 0; i < count; i++)
        {
            // Most of them in or near the corridor of a car at the origin heading +Z, a few exactly on its edges.
            float x = rnd.Next(4) == 0 ? (rnd.Next(2) == 0 ? 2.2f : -2.2f) : (float)(rnd.NextDouble() * 8 - 4);
            float z = rnd.Next(6) == 0 ? 60f : (float)(rnd.NextDouble() * 90 - 20);
            float yaw = (float)(rnd.NextDouble() * MathF.Tau);
            float speed = rnd.Next(5) == 0 ? 0 : (float)(rnd.NextDouble() * 15);
            bodies[i] = new TrafficBody(new Vector3(x, 0, z), new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw)), speed, 3.5f + (float)rnd.NextDouble() * 2);
        }
        // Padded with the bodies' own stale neighbours rather than zeros: what lies past the end must not count.
        int padded = (count + TrafficGap.Batch - 1) / TrafficGap.Batch * TrafficGap.Batch;
        var xs = new float[padded];
        var zs = new float[padded];
        for (int i = 0; i < padded; i++)
        {
            xs[i] = i < count ? bodies[i].Position.X : 0.5f;
            zs[i] = i < count ? bodies[i].Position.Z : 10f;
        }
        return (bodies, xs, zs);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 7)]
    [InlineData(4, 8)]
    [InlineData(5, 9)]
    [InlineData(6, 23)]
    [InlineData(7, 40)]
    public void The_batched_search_finds_the_same_leader_to_the_bit_as_the_plain_one(int seed, int count)
    {
        var (bodies, xs, zs) = Crowd(seed, count);
        var rnd = new Random(seed * 31);
        int found = 0;
        for (int trial = 0; trial < 200; trial++)
        {
            int selfIndex = count == 0 ? -1 : rnd.Next(-1, count);
            var self = selfIndex >= 0 ? bodies[selfIndex] : new TrafficBody(Vector3.Zero, Vector3.UnitZ, 8);
            if (selfIndex >= 0 && trial % 2 == 0) self = self with { Position = Vector3.Zero, Heading = Vector3.Normalize(new Vector3((float)rnd.NextDouble() * 0.2f - 0.1f, 0, 1)) };
            bool plain = TrafficGap.FindLeader(self, bodies, selfIndex, out float gap, out float speed);
            bool batched = TrafficGap.FindLeader(self, bodies, xs, zs, selfIndex, out float gap2, out float speed2);
            Assert.Equal(plain, batched);
            Assert.Equal(BitConverter.SingleToInt32Bits(gap), BitConverter.SingleToInt32Bits(gap2));
            Assert.Equal(BitConverter.SingleToInt32Bits(speed), BitConverter.SingleToInt32Bits(speed2));
            if (plain) found++;
        }
        if (count >= 8) Assert.InRange(found, 20, 200);
    }

    [Fact]
    public void The_batched_search_lets_a_body_at_an_unknown_place_through_as_the_plain_one_does_and_skips_itself()
    {
        var self = new TrafficBody(Vector3.Zero, Vector3.UnitZ, 10);
        var bodies = new[]
        {
            self,
            new TrafficBody(new Vector3(0, 0, 30), Vector3.UnitZ, 5),
            new TrafficBody(new Vector3(float.NaN, 0, 20), Vector3.UnitZ, 0),
            new TrafficBody(new Vector3(0, 0, 10), Vector3.UnitZ, 3),
        };
        var xs = new float[TrafficGap.Batch];
        var zs = new float[TrafficGap.Batch];
        for (int i = 0; i < bodies.Length; i++) (xs[i], zs[i]) = (bodies[i].Position.X, bodies[i].Position.Z);
        // A NaN ahead passes every rejection and then loses the comparison: the car 10 m on leads.
        Assert.True(TrafficGap.FindLeader(self, bodies, xs, zs, 0, out float gap, out float speed));
        Assert.True(TrafficGap.FindLeader(self, bodies, 0, out float gap2, out float speed2));
        Assert.Equal((gap2, speed2), (gap, speed));
        Assert.Equal(10 - 4.5f, gap, 0.001f);
        Assert.Equal(3f, speed);
        // Lists too short for the bodies: answered by the plain search.
        Assert.True(TrafficGap.FindLeader(self, bodies, xs.AsSpan(0, 2), zs, 0, out float gap3, out _));
        Assert.Equal(gap, gap3);
        // No heading: no leader, and the gap is left at its start, as the plain search leaves it.
        Assert.False(TrafficGap.FindLeader(self with { Heading = Vector3.UnitY }, bodies, xs, zs, 0, out float noGap, out _));
        Assert.Equal(float.MaxValue, noGap);
    }
}
