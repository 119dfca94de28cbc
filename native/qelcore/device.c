/* Device facts the engine cannot know: notch, version texts from the build, the expansion archive. */
#include "internal.h"

#ifndef QELCORE_APP_VERSION
#define QELCORE_APP_VERSION "0.0.0"
#endif
#ifndef QELCORE_APP_BUILD
#define QELCORE_APP_BUILD "0"
#endif

/* Any non-zero answer means a notch; the value is passed through as set. */
int CDeviceHasNotchInScreen(void) { return qc_setting_int("device.notch", 0); }
int CDeviceGetNotchWidth(void) { return qc_setting_int("device.notch_width", 0); }
int CDeviceGetNotchHeight(void) { return qc_setting_int("device.notch_height", 0); }
char *CDeviceGetAppVersion(void) { return qc_setting("device.app_version", QELCORE_APP_VERSION); }
char *CDeviceGetAppBuild(void) { return qc_setting("device.app_build", QELCORE_APP_BUILD); }
char *CDeviceGetObbPath(void) { return qc_setting("device.obb_path", ""); }
