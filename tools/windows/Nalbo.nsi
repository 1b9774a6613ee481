; The Windows setup program: a per-user install of the published terminal, no elevation.
; makensis -DVERSION=1.2.3 -DPUBLISH=folder -DOUTFILE=setup.exe Nalbo.nsi
;
; Silent with NSIS's own /S, and also with /SILENT or /VERYSILENT: the update hands a setup program
; "/SILENT /SP- /SUPPRESSMSGBOXES /NORESTART" when its record names no arguments, so either works.
; A silent install over an installed copy is an update: the new build is started when it is done.

Unicode true
; The terminal is x64 only, and a 64-bit setup runs where no 32-bit layer is installed.
Target amd64-unicode
SetCompressor /SOLID lzma
RequestExecutionLevel user

!define PRODUCT "Nalbo"
!define UNINSTALL_KEY "Software\Microsoft\Windows\CurrentVersion\Uninstall\${PRODUCT}"

Name "${PRODUCT} ${VERSION}"
OutFile "${OUTFILE}"
InstallDir "$LOCALAPPDATA\Programs\${PRODUCT}"
InstallDirRegKey HKCU "${UNINSTALL_KEY}" "InstallLocation"
VIProductVersion "${VERSION}.0"
VIAddVersionKey "ProductName" "${PRODUCT}"
VIAddVersionKey "ProductVersion" "${VERSION}"
VIAddVersionKey "FileVersion" "${VERSION}"
VIAddVersionKey "FileDescription" "${PRODUCT} setup"
VIAddVersionKey "LegalCopyright" ""

!include "MUI2.nsh"
!include "FileFunc.nsh"

!define MUI_FINISHPAGE_RUN "$INSTDIR\Nalbo.exe"
!insertmacro MUI_PAGE_DIRECTORY
!insertmacro MUI_PAGE_INSTFILES
!insertmacro MUI_PAGE_FINISH
!insertmacro MUI_UNPAGE_CONFIRM
!insertmacro MUI_UNPAGE_INSTFILES
!insertmacro MUI_LANGUAGE "English"

Var Updating

Function .onInit
  ${GetParameters} $R0
  ClearErrors
  ${GetOptions} $R0 "/SILENT" $R1
  IfErrors 0 silent
  ClearErrors
  ${GetOptions} $R0 "/VERYSILENT" $R1
  IfErrors done silent
silent:
  SetSilent silent
done:
FunctionEnd

; The terminal closes right after starting the setup: wait until its program file can be written.
Function WaitForTerminal
  StrCpy $R2 0
retry:
  IfFileExists "$INSTDIR\Nalbo.exe" 0 free
  ClearErrors
  FileOpen $R3 "$INSTDIR\Nalbo.exe" a
  IfErrors busy
  FileClose $R3
  Goto free
busy:
  IntOp $R2 $R2 + 1
  IntCmp $R2 120 0 0 free
  Sleep 500
  Goto retry
free:
FunctionEnd

Section "Install"
  StrCpy $Updating 0
  IfFileExists "$INSTDIR\Nalbo.exe" 0 +2
    StrCpy $Updating 1
  Call WaitForTerminal
  SetOutPath "$INSTDIR"
  File /r "${PUBLISH}\*.*"
  WriteUninstaller "$INSTDIR\Uninstall.exe"

  CreateDirectory "$SMPROGRAMS\${PRODUCT}"
  CreateShortcut "$SMPROGRAMS\${PRODUCT}\${PRODUCT}.lnk" "$INSTDIR\Nalbo.exe"
  CreateShortcut "$SMPROGRAMS\${PRODUCT}\Uninstall ${PRODUCT}.lnk" "$INSTDIR\Uninstall.exe"

  WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayName" "${PRODUCT}"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayVersion" "${VERSION}"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "InstallLocation" "$INSTDIR"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "UninstallString" '"$INSTDIR\Uninstall.exe"'
  WriteRegStr HKCU "${UNINSTALL_KEY}" "QuietUninstallString" '"$INSTDIR\Uninstall.exe" /S'
  WriteRegDWORD HKCU "${UNINSTALL_KEY}" "NoModify" 1
  WriteRegDWORD HKCU "${UNINSTALL_KEY}" "NoRepair" 1

  IfSilent 0 +3
  StrCmp $Updating 1 0 +2
    Exec '"$INSTDIR\Nalbo.exe"'
SectionEnd

Section "Uninstall"
  Delete "$SMPROGRAMS\${PRODUCT}\${PRODUCT}.lnk"
  Delete "$SMPROGRAMS\${PRODUCT}\Uninstall ${PRODUCT}.lnk"
  RMDir "$SMPROGRAMS\${PRODUCT}"
  ; Only a folder that holds this program is removed whole; the player's data lives elsewhere.
  IfFileExists "$INSTDIR\Nalbo.exe" 0 +2
    RMDir /r "$INSTDIR"
  DeleteRegKey HKCU "${UNINSTALL_KEY}"
SectionEnd
