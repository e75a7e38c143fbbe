namespace Engine;

/// <summary>
/// The live particles of a system as whole values, read where they are stored (no copy): for the
/// renderer, which looks at each once a frame. Coasting particles get their place from their age.
/// </summary>
internal readonly ref struct LiveParticles
{
    private readonly ReadOnlySpan<ParticleMotion> _motion;
    private readonly ReadOnlySpan<ParticleLooks> _looks;
    private readonly CoastingParticles? _coasting;

    public LiveParticles(SteppedParticles stepped)
    {
        _motion = stepped.Motion;
        _looks = stepped.Looks;
        _coasting = null;
    }

    public LiveParticles(CoastingParticles coasting)
    {
        _motion = default;
        _looks = default;
        _coasting = coasting;
    }

    /// <summary>At least the number of live particles (coasting ones that died are counted until they leave).</summary>
    public int MostCount => _coasting?.Stored ?? _motion.Length;

    public Enumerator GetEnumerator() => new(this);

    public ref struct Enumerator
    {
        private readonly ReadOnlySpan<ParticleMotion> _motion;
        private readonly ReadOnlySpan<ParticleLooks> _looks;
        private readonly CoastingParticle[]? _ring;
        private readonly double _now;
        private int _slot, _left;
        private Particle _current;

        internal Enumerator(LiveParticles list)
        {
            _motion = list._motion;
            _looks = list._looks;
            _slot = -1;
            if (list._coasting is { } coasting)
            {
                _ring = coasting.Ring;
                _now = coasting.Now;
                _slot = coasting.Front - 1;
                _left = coasting.Stored;
            }
            else _left = _motion.Length;
        }

        public readonly Particle Current => _current;

        public bool MoveNext()
        {
            if (_ring == null)
            {
                if (_left == 0) return false;
                _left--;
                _slot++;
                _current = Particle.From(in _motion[_slot], in _looks[_slot]);
                return true;
            }
            while (_left > 0)
            {
                _left--;
                if (++_slot == _ring.Length) _slot = 0;
                ref readonly var p = ref _ring[_slot];
                float age = p.AgeAt(_now);
                if (age >= p.Lifetime) continue;
                _current = p.At(age);
                return true;
            }
            return false;
        }
    }
}
