using System.Runtime.CompilerServices;

namespace Quillmarch.Game.Audio;

public static partial class MusicSequencer
{
    /// <summary>A small comb-and-all-pass room on the send bus, one for each side, run over the loop in order.</summary>
    private sealed class Reverb(ReverbSettings settings)
    {
        private readonly Room _left = new(0, settings);
        private readonly Room _right = new(23, settings);

        /// <summary>Silent again, as when made, for another pass over the loop.</summary>
        public void Reset()
        {
            _left.Reset();
            _right.Reset();
        }

        /// <summary>Runs the rooms over frames of the loop's end, so that its tail is in place at the start.</summary>
        public void WarmUp(ReadOnlySpan<float> send)
        {
            for (int i = 0; i < send.Length; i++)
            {
                _left.Next(send[i]);
                _right.Next(send[i]);
            }
        }

        /// <summary>The rooms' output for the next frames of <paramref name="send"/>, added to the dry buses.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Add(ReadOnlySpan<float> send, Span<float> left, Span<float> right)
        {
            float mix = settings.Mix;
            for (int i = 0; i < send.Length; i++)
            {
                left[i] += _left.Next(send[i]) * mix;
                right[i] += _right.Next(send[i]) * mix;
            }
        }
    }

    private sealed class Room
    {
        private static readonly int[] CombLengths = { 1116, 1188, 1277, 1356, 1422, 1491 };
        private static readonly int[] AllpassLengths = { 556, 441, 341 };
        private readonly float[][] _combs;
        private readonly int[] _combPos;
        private readonly float[] _combLow;
        private readonly float[][] _allpasses;
        private readonly int[] _allpassPos;
        private readonly float _feedback;
        private readonly float _damp;

        public void Reset()
        {
            foreach (var line in _combs) Array.Clear(line);
            foreach (var line in _allpasses) Array.Clear(line);
            Array.Clear(_combPos);
            Array.Clear(_combLow);
            Array.Clear(_allpassPos);
        }

        public Room(int spread, ReverbSettings s)
        {
            _combs = CombLengths.Select(l => new float[Scaled(l + spread)]).ToArray();
            _combPos = new int[_combs.Length];
            _combLow = new float[_combs.Length];
            _allpasses = AllpassLengths.Select(l => new float[Scaled(l + spread)]).ToArray();
            _allpassPos = new int[_allpasses.Length];
            _feedback = Math.Clamp(s.Size, 0, 0.95f);
            _damp = Math.Clamp(s.Damping, 0, 1);
        }

        /// <summary>The delay lengths are tuned for 44.1 kHz.</summary>
        private static int Scaled(int frames) => Math.Max(1, frames * SampleRate / 44100);

        public float Next(float input)
        {
            float x = input * 0.1f;
            float sum = 0;
            for (int c = 0; c < _combs.Length; c++)
            {
                var line = _combs[c];
                int p = _combPos[c];
                float y = line[p];
                _combLow[c] = y * (1 - _damp) + _combLow[c] * _damp;
                line[p] = x + _combLow[c] * _feedback;
                _combPos[c] = p + 1 == line.Length ? 0 : p + 1;
                sum += y;
            }
            for (int a = 0; a < _allpasses.Length; a++)
            {
                var line = _allpasses[a];
                int p = _allpassPos[a];
                float b = line[p];
                line[p] = sum + b * 0.5f;
                sum = b - sum;
                _allpassPos[a] = p + 1 == line.Length ? 0 : p + 1;
            }
            return sum;
        }
    }
}
