using Velgor.DataCacheLocalNS;

namespace Velgor.Attribution.ConversionValue.Config
{
    /// <summary>How long conversion values are tracked (hours) and the formula's version.</summary>
    public sealed class ConfigFile
    {
        public int trackedTime = -1;
        public string? version;
    }
}

namespace Velgor.Attribution.ConversionValue
{
    using Velgor.Attribution.ConversionValue.Config;

    /// <summary>
    /// Sets the first conversion value during the first day after install. The first-start time is
    /// kept as a 64-bit value: Unix milliseconds do not fit the 32-bit entry.
    /// </summary>
    public sealed class ConversionValueController
    {
        public const string FIRST_INSTALL_KEY = "CONVERSION_VALUE_FIRST_INSTALL";
        public static bool IsAffected => false;

        private readonly AttributionManager _manager;
        private readonly DataCacheLocal _dataCacheLocal;
        private readonly ConfigFile? _configFile;
        public bool isPhone = true;
        public float appVersionFloat = -1;
        private readonly long _firstInstall;

        public ConversionValueController(AttributionManager manager, DataCacheLocal dataCache, ConfigFile? configFile = null)
        {
            _manager = manager;
            _dataCacheLocal = dataCache;
            _configFile = configFile;
            _firstInstall = dataCache.GetLong(FIRST_INSTALL_KEY, -1);
            if (_firstInstall == -1)
            {
                _firstInstall = dataCache.GetTimeStamp();
                dataCache.SetLong(FIRST_INSTALL_KEY, _firstInstall);
            }

            Init();
        }

        public string? Version => _configFile?.version;

        public bool HasExpired(int trackedTime)
        {
            if (trackedTime == -1) trackedTime = _configFile?.trackedTime ?? -1;
            return trackedTime * 3_600_000L < _dataCacheLocal.GetTimeStamp() - _firstInstall;
        }

        private void Init()
        {
            try
            {
                if (!HasExpired(24)) _manager.DirectSetConversionValue(0);
            }
            catch (Exception)
            {
                // The controller must never break the start-up of its manager.
            }
        }
    }
}
