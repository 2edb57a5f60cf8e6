/*
 * Setup writes a generated table file to a temporary folder, points TableManager at it, loads it
 * through BenchRow and copies the loaded rows into a plain dictionary. Both benchmarks then walk
 * the same key array and sum one field, so they differ only in the lookup. Cleanup unloads the
 * table and deletes the folder.
 */
using System.Buffers.Binary;
using BenchmarkDotNet.Attributes;
using Zezirevu.Serialization;
using Zezirevu.Tables;

namespace Zezirevu.Bench.Services;

/// <summary>A row of the benchmark table: one 32-bit field.</summary>
public sealed class BenchRow : TableData<BenchRow>
{
    public int value;

    /// <summary>
    /// Setup names the file after this plus ".bytes", the suffix it passes to TableManager.Init, so
    /// they must change together.
    /// </summary>
    public override string Name() => "BenchRow";

    protected override void DoParseData(Deserializer reader) => value = reader.ReadInt32();
}

/// <summary>
/// A parsed table row looked up by key must stay within 1.5x of a plain
/// <see cref="Dictionary{TKey, TValue}"/> holding the same rows, and allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class TableLookupBenchmarks
{
    private const int Rows = 4096;

    private readonly Dictionary<ulong, BenchRow> _plain = [];
    private string _folder = "";
    private int[] _keys = [];

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("zezirevu-bench-tables-").FullName;
        File.WriteAllBytes(Path.Combine(_folder, "BenchRow.bytes"), BuildTable());
        TableManager.Init(_folder + Path.DirectorySeparatorChar, ".bytes");
        BenchRow.LoadAll();
        foreach (var (key, row) in BenchRow.GetAllData())
        {
            _plain.Add(key, row);
        }
        var random = new System.Random(7);
        // The fixed seed repeats the same keys in each run. They are multiples of 3 up to 4095 * 3
        // = 12285, so each one hits a row; the 1024 must equal OperationsPerInvoke.
        _keys = [.. Enumerable.Range(0, 1024).Select(_ => random.Next(Rows) * 3)];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        BenchRow.UnLoad(true);
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = 1024)]
    public int Dictionary()
    {
        int sum = 0;
        foreach (int key in _keys)
        {
            sum += _plain[(ulong)key].value;
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = 1024)]
    public int TableGetData()
    {
        int sum = 0;
        foreach (int key in _keys)
        {
            sum += BenchRow.GetData(key)!.value;
        }
        return sum;
    }

    /// <summary>
    /// Little-endian layout: a 2-byte row count, a 4-byte index offset, the 4-byte rows, then
    /// 14-byte index entries of key (8), row offset (4) and row length (2). Row 2 sits at 14 with
    /// key 6.
    /// </summary>
    private static byte[] BuildTable()
    {
        int indexOffset = 6 + (Rows * 4);
        var file = new byte[indexOffset + (Rows * 14)];
        BinaryPrimitives.WriteUInt16LittleEndian(file, Rows);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(2), indexOffset);
        for (int i = 0; i < Rows; i++)
        {
            int at = 6 + (i * 4);
            BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(at), i);
            Span<byte> entry = file.AsSpan(indexOffset + (i * 14));
            BinaryPrimitives.WriteUInt64LittleEndian(entry, (ulong)i * 3);
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], at);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[12..], 4);
        }
        return file;
    }
}
