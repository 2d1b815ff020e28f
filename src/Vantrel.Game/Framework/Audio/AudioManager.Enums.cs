namespace Vantrel.Game.Framework.Audio;

public partial class AudioManager
{
    public enum BGM_INDEX
    {
        MAIN_GAME = 0,
        MENU = 1,
        MAX_NUM = 2,
    }

    public enum SE_INDEX
    {
        BUTTON_COMMON = 0,
        CANCEL = 1,
        SCORE_IN = 2,
        CRACKER = 3,
        CHEER_JOY = 4,
        BOOING = 5,
        UNLOCK = 6,
        FOOD_HIT = 7,
        RESULT_SCORE_UP = 8,
        COIN = 9,
        POWER_UP = 10,
        POWER_DOWN = 11,
        POWER_UP_POINT = 12,
        CAR_CRASH = 13,
        BREAK_ROCK = 14,
        HIT_CONE = 15,
        CRASH_FENCE = 16,
        DRAW = 17,
        /// <summary>The climber leaves a support.</summary>
        JUMP = 18,
        /// <summary>The second jump in the air, higher than the first.</summary>
        JUMP_SECOND = 19,
        /// <summary>The climber lands on a floor or on top of a course object.</summary>
        LANDING = 20,
        /// <summary>The climber grabs a wall or a course object's side.</summary>
        WALL_GRAB = 21,
        /// <summary>A magnet is picked up.</summary>
        MAGNET = 22,
        /// <summary>The climber is hit by something deadly.</summary>
        NEEDLE_HIT = 23,
        /// <summary>The climber falls out of the bottom of the view.</summary>
        FALL_OUT = 24,
        /// <summary>One rank passed while the ranking board climbs.</summary>
        RANK_TICK = 25,
        /// <summary>All effects (in <see cref="SeStop"/>); not a sound.</summary>
        MAX_NUM = 26,
    }

    public enum VOICE_GIRL_INDEX
    {
        VOICE_00 = 0, VOICE_01, VOICE_02, VOICE_03, VOICE_04, VOICE_05, VOICE_06, VOICE_07, VOICE_08, VOICE_09, VOICE_10,
        MAX_NUM = 11,
    }

    public enum VOICE_BOY_INDEX
    {
        MAX_NUM = 0,
    }

    public enum AUDIO_TYPE
    {
        SE = 0,
        BGM = 1,
        VOICE_GIRL = 2,
        VOICE_BOY = 3,
        NONE = 4,
        MAX = 5,
    }

    /// <summary>One queued play or stop order.</summary>
    public struct tagPlayList
    {
        public AUDIO_TYPE mType;
        public SE_INDEX mSeIndex;
        public BGM_INDEX mBgmIndex;
        public VOICE_GIRL_INDEX mVoiceGirlIndex;
        public VOICE_BOY_INDEX mVoiceBoyIndex;
        /// <summary>True: play; false: stop.</summary>
        public bool mActive;
        public float mWaitTime;
        public bool mLoopFlg;
        public float mSetTime;
        public float mVolume;

        /// <summary>A free record: type NONE, every index at its MAX_NUM, active, the rest zero.</summary>
        public tagPlayList(AUDIO_TYPE _type)
        {
            mType = AUDIO_TYPE.NONE;
            mSeIndex = SE_INDEX.MAX_NUM;
            mBgmIndex = BGM_INDEX.MAX_NUM;
            mVoiceGirlIndex = VOICE_GIRL_INDEX.MAX_NUM;
            mVoiceBoyIndex = VOICE_BOY_INDEX.MAX_NUM;
            mActive = true;
            mWaitTime = 0;
            mLoopFlg = false;
            mSetTime = 0;
            mVolume = 0;
        }

        public void tagSePlayList(SE_INDEX _index, bool _active, float _waitTime, bool _loop, float _setTime, float _volume)
        {
            mType = AUDIO_TYPE.SE;
            mSeIndex = _index;
            Set(_active, _waitTime, _loop, _setTime, _volume);
        }

        public void tagBgmPlayList(BGM_INDEX _index, bool _active, float _waitTime, bool _loop, float _setTime, float _volume)
        {
            mType = AUDIO_TYPE.BGM;
            mBgmIndex = _index;
            Set(_active, _waitTime, _loop, _setTime, _volume);
        }

        public void tagVoicePlayList(VOICE_GIRL_INDEX _index, bool _active, float _waitTime, bool _loop, float _setTime, float _volume)
        {
            mType = AUDIO_TYPE.VOICE_GIRL;
            mVoiceGirlIndex = _index;
            Set(_active, _waitTime, _loop, _setTime, _volume);
        }

        public void tagVoicePlayList(VOICE_BOY_INDEX _index, bool _active, float _waitTime, bool _loop, float _setTime, float _volume)
        {
            mType = AUDIO_TYPE.VOICE_BOY;
            mVoiceBoyIndex = _index;
            Set(_active, _waitTime, _loop, _setTime, _volume);
        }

        private void Set(bool active, float wait, bool loop, float setTime, float volume)
        {
            mActive = active;
            mWaitTime = wait;
            mLoopFlg = loop;
            mSetTime = setTime;
            mVolume = volume;
        }
    }
}
